using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Audio;

/// <summary>Start, duration and end of one dialog clip, in seconds of the timeline.</summary>
public readonly record struct DialogClipTime(double start, double duration, double end);

/// <summary>
/// A track of dialog clips: each marks the stretch of a cut-scene that belongs to one dialog node. Its binding is
/// unused; the dialog interface's objects come from the clips' references.
/// </summary>
public sealed class DialogTrack : Track
{
    public Dictionary<long, DialogClipTime>? dialogId2Time;

    /// <summary>Dialog id to the times of the track's clip of that id (built on first need; a later clip of the same id wins).</summary>
    public Dictionary<long, DialogClipTime> DialogId2Time => dialogId2Time ?? InitDialogs();

    public Dictionary<long, DialogClipTime> InitDialogs()
    {
        if (dialogId2Time != null) return dialogId2Time;
        var map = new Dictionary<long, DialogClipTime>();
        foreach (var c in Clips)
            if (c.Asset is DialogClip d) map[d.dialogId] = new DialogClipTime(c.Start, c.Duration, c.End);
        return dialogId2Time = map;
    }

    public override ClipAsset? CreateClipAsset(string type) => type == nameof(DialogClip) ? new DialogClip() : null;

    public override TrackMixer CreateMixer(TimelinePlayer director) => new DialogMixerBehaviour();
}

/// <summary>The dialog track's mixer: it does nothing.</summary>
public sealed class DialogMixerBehaviour : TrackMixer
{
}

/// <summary>
/// One dialog clip. References name objects under the cut-scene's director (or the director's named references):
/// the dialog root's group, the typewriter, the speaker's name, the skip button and up to four choice buttons.
/// </summary>
public sealed class DialogClip : ClipAsset
{
    public long dialogId;
    public bool loop = true;
    public bool end;
    public string? root;
    public string? dialogTypeWriter;
    public string? playerName;
    public bool allowSkip = true;
    public string? skipBtn;
    public string? optionBtn0;
    public string? optionBtn1;
    public string? optionBtn2;
    public string? optionBtn3;
    /// <summary>Names of the idle controllers (named references of the director), one per character.</summary>
    public List<string> animController = new();
    public List<string> avatarPath = new();
    public List<string> aniName = new();
    public List<int> aniHash = new();

    public override ClipCaps Caps => ClipCaps.Looping;

    public override ClipLogic CreateLogic(TimelinePlayer director, Track track, TrackClip clip)
    {
        var b = new DialogBehaviour
        {
            dialogId = dialogId,
            loop = loop,
            end = end,
            allowSkip = allowSkip,
            root = director.Resolve<UiGroup>(root),
            dialogTypeWriter = director.Resolve<UITypewriterEffect>(dialogTypeWriter),
            playerName = director.Resolve<UiText>(playerName),
            skipBtn = director.Resolve<UiButton>(skipBtn),
            director = director,
        };
        b.buttons.Clear();
        foreach (var name in new[] { optionBtn0, optionBtn1, optionBtn2, optionBtn3 })
        {
            var button = director.Resolve<UiButton>(name);
            if (button == null) break;
            b.buttons.Add(button);
        }
        var tracks = director.Asset?.Tracks;
        if (tracks != null)
            for (int i = tracks.Count - 1; i >= 0; i--)
                if (tracks[i] is DialogTrack dt)
                {
                    b.dic = dt.InitDialogs();
                    break;
                }
        foreach (var name in animController) b.controllers.Add(director.GetReferenceValue(name) as AnimatorController);
        b.path.AddRange(avatarPath);
        aniHash.Clear();
        foreach (var name in aniName) aniHash.Add(Animator.StringToHash(name));
        b.aniHash.AddRange(aniHash);
        return b;
    }
}

/// <summary>
/// The run-time side of a dialog clip, handed to the dialog interface (the scripts) with 432: it shows the dialog
/// when the clip starts, freezes the cut-scene at the clip's end until the interface answers through
/// <see cref="SkipTo"/>, or reports the pause and goes on.
/// </summary>
public sealed class DialogBehaviour : ClipLogic
{
    public const double ContinueDelay = 0.0333333333333333;

    public long dialogId;
    public bool loop;
    public bool end;
    public bool allowSkip;
    public UiGroup? root;
    public UITypewriterEffect? dialogTypeWriter;
    public UIAvoidHeadText? dialogTxt;
    public UiText? playerName;
    public UiButton? skipBtn;
    public bool hasName;
    public List<UiButton> buttons = new();
    public List<UiText> buttonTexts = new();
    public List<AnimatorController?> controllers = new();
    public List<AnimatorController?> originControllers = new();
    public List<string> path = new();
    public List<Animator?> animators = new();
    public List<int> aniHash = new();
    public float alpha;
    public bool isPlaying;
    public bool isLooping;
    public bool eventReg;
    public double delay = ContinueDelay;
    public long curDialogId;
    public TimelinePlayer? director;
    public Dictionary<long, DialogClipTime> dic = new();

    private EventDelegate? m_onAlpha;

    public override void OnGraphStart()
    {
        if (root != null) root.Alpha = alpha;
        dialogTxt = dialogTypeWriter != null ? dialogTypeWriter.Object.Get<UIAvoidHeadText>() : null;
        hasName = playerName != null;
        buttonTexts.Clear();
        foreach (var b in buttons)
        {
            var t = b.Transform.FindPath("Text")?.Object.Get<UiText>();
            if (t != null) buttonTexts.Add(t);
        }
        animators.Clear();
        originControllers.Clear();
        if (director == null) return;
        foreach (var p in path)
        {
            var a = director.Transform.FindPath(p)?.Object.Get<Animator>();
            animators.Add(a);
            originControllers.Add(a != null ? a.Controller : null);
        }
    }

    public override void OnPlay()
    {
        if (root == null) return;
        if (!isPlaying)
        {
            curDialogId = 0;
            isPlaying = true;
            isLooping = loop;
            if (loop)
            {
                alpha = 1;
                root.Alpha = 1;
                if (dialogTypeWriter != null)
                {
                    if (skipBtn != null) skipBtn.Object.Activate(true);
                    EventMgr.Instance.SendEvent(EventDef.EVENT_STORY_DIALOG, [this]);
                }
            }
            else
            {
                alpha = 0;
                root.Alpha = 0;
                EventMgr.Instance.SendEvent(EventDef.EVENT_STORY_DIALOG, [this]);
            }
        }
        if (!eventReg)
        {
            m_onAlpha ??= OnAlphaRequest;
            EventMgr.Instance.RegistListener(EventDef.EVENT_ANIMATION_SET_ALPHA, m_onAlpha);
            eventReg = true;
        }
    }

    private void OnAlphaRequest(object[] args)
    {
        if (root != null && root.Alpha != alpha) root.Alpha = alpha;
    }

    public override void OnPause()
    {
        if (eventReg && m_onAlpha != null)
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_ANIMATION_SET_ALPHA, m_onAlpha);
            eventReg = false;
        }
        if (root == null || !isPlaying || director == null) return;
        if (isLooping)
        {
            director.Enabled = false;
            for (int i = 0; i < animators.Count; i++)
            {
                var a = animators[i];
                if (a == null) continue;
                if (i < controllers.Count && controllers[i] != null) a.Controller = controllers[i];
                if (i < aniHash.Count) a.Play(aniHash[i]);
            }
            return;
        }
        if (end)
        {
            director.Time = director.Duration;
        }
        else
        {
            alpha = 0;
            root.Alpha = 0;
            EventMgr.Instance.SendEvent(EventDef.EVENT_ANIMATION_SET_ALPHA, EventMgr.EmptyArgs);
            isPlaying = false;
        }
        EventMgr.Instance.SendEvent(EventDef.EVENT_ANIMATION_DIALOG_PAUSE, [CurrentNode]);
    }

    private long CurrentNode => curDialogId != 0 ? curDialogId : dialogId;

    /// <summary>
    /// The interface's answer: a node of another clip jumps there, a node inside this clip's dialog is reported
    /// and remembered, -1 goes on just past this clip, and an ending clip jumps to the end of the cut-scene.
    /// </summary>
    public void SkipTo(long nextNode)
    {
        if (!isPlaying || director == null) return;
        if (isLooping) director.Enabled = true;
        if (end)
        {
            isLooping = false;
            director.Time = director.Duration;
        }
        else if (nextNode >= 0)
        {
            if (dic.TryGetValue(nextNode, out var time))
            {
                isPlaying = false;
                isLooping = false;
                director.Time = time.start;
            }
            else
            {
                EventMgr.Instance.SendEvent(EventDef.EVENT_ANIMATION_DIALOG_PAUSE, [CurrentNode]);
                curDialogId = nextNode;
            }
        }
        else if (nextNode == -1)
        {
            isPlaying = false;
            isLooping = false;
            director.Time = Math.Min(Clip.End + delay, director.Duration);
        }
        for (int i = 0; i < animators.Count; i++)
            if (animators[i] is { } a && i < originControllers.Count) a.Controller = originControllers[i];
    }

    public override void OnGraphStop()
    {
        if (eventReg && m_onAlpha != null)
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_ANIMATION_SET_ALPHA, m_onAlpha);
            eventReg = false;
        }
    }
}
