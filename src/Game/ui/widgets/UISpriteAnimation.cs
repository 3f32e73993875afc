/*
 * Shows a list of sprites one after another on an image. OnUpdate gathers frame time and, when one
 * frame's worth has passed, moves mCurFrame a step in the direction of Foward and hands it to
 * SetSprite. Assigning Sprites or enabling the component applies AutoPlay, and disabling it
 * rewinds to the first frame and stops.
 */
using Engine;

namespace Game.Ui;

/// <summary>Flips a UI image through a list of frames at a fixed rate, forward or backward, once or in a loop.</summary>
public sealed class UISpriteAnimation : Behaviour
{
    public UiImage? ImageSource;
    public int mCurFrame;
    public float mDelta;
    public float FPS = 5;
    public bool IsPlaying;
    public bool Foward = true;
    public bool AutoPlay = true;
    public bool Loop = true;
    public bool isNativeSize;
    private List<Sprite?> mSpriteFrames = new();

    public int FrameCount => mSpriteFrames.Count;

    public List<Sprite?> Sprites
    {
        get => mSpriteFrames;
        set
        {
            // The caller's list is kept, not copied, so later changes to it affect the animation;
            // null becomes an empty list.
            mSpriteFrames = value ?? new List<Sprite?>();
            if (mSpriteFrames.Count > 0)
            {
                mCurFrame = 0;
                SetSprite(0);
            }
            ApplyAutoPlay();
        }
    }

    protected override void OnAwake() => ImageSource ??= Object.Get<UiImage>();

    protected override void OnEnabled() => ApplyAutoPlay();

    protected override void OnDisabled() => Stop();

    private void ApplyAutoPlay()
    {
        // This also halts a running animation when AutoPlay is off, so new sprites then need a
        // call to Play.
        IsPlaying = AutoPlay;
        if (AutoPlay) Foward = true;
    }

    private void SetSprite(int i)
    {
        ImageSource ??= Object.Get<UiImage>();
        // Ignoring an index outside the list is what lets Stop and Rewind run with no frames
        // loaded.
        if (!IsAlive(ImageSource) || i < 0 || i >= mSpriteFrames.Count) return;
        ImageSource.Sprite = mSpriteFrames[i];
        if (isNativeSize) ImageSource.FitToSprite();
    }

    public void Play()
    {
        IsPlaying = true;
        Foward = true;
    }

    public void PlayReverse()
    {
        IsPlaying = true;
        Foward = false;
    }

    /// <summary>
    /// Keeps the frame, the direction and the time gathered so far, so Resume carries on from the
    /// same point.
    /// </summary>
    public void Pause() => IsPlaying = false;

    public void Resume() => IsPlaying = true;

    public void Stop()
    {
        mCurFrame = 0;
        SetSprite(0);
        IsPlaying = false;
    }

    public void Rewind()
    {
        mCurFrame = 0;
        SetSprite(0);
        Play();
    }

    protected override void OnUpdate()
    {
        if (!IsPlaying || mSpriteFrames.Count < 2) return;
        mDelta += GameTime.Delta;
        // At 5 FPS a frame changes once more than 0.2 seconds have gathered; a rate of zero or
        // below holds the picture.
        if (!(FPS > 0) || mDelta <= 1 / FPS) return;
        // The surplus is dropped, so one update moves at most one frame, however long it took.
        mDelta = 0;
        int next = mCurFrame + (Foward ? 1 : -1);
        if (next >= mSpriteFrames.Count)
        {
            if (!Loop)
            {
                // Returns before mCurFrame changes, so a single run ends with its last frame still
                // showing.
                IsPlaying = false;
                return;
            }
            next = 0;
        }
        else if (next < 0)
        {
            if (!Loop)
            {
                IsPlaying = false;
                return;
            }
            // Playing backward past frame 0 wraps to the end: with 4 frames, to index 3.
            next = mSpriteFrames.Count - 1;
        }
        mCurFrame = next;
        SetSprite(mCurFrame);
    }
}
