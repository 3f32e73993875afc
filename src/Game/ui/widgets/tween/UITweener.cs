/*
 * Drives a factor from frame to frame and passes it, eased, to the subclass. Step waits out the
 * delay, advances mFactor by amountPerDelta and calls Sample, which applies the method, then the
 * curve, then the subclass's OnUpdate. The sign of mAmountPerDelta is the direction of play, so
 * code that changes the speed must keep it. A Style.Once run disables the component at its end and
 * announces it through NotifyFinished. A subclass's Begin calls Begin<T>, sets from and to, and
 * ends with Settle.
 */
using Engine;

namespace Game.Ui;

/// <summary>
/// The base of the components that animate one property of their object from <c>from</c> to <c>to</c>: a factor
/// runs from 0 to 1 (or back) over <see cref="duration"/>, is eased and shaped by the curve, and the subclass
/// writes the value. It plays once, loops or ping-pongs, and announces its end through its finished entries and
/// an optional call by name on another object, which reaches only the UI's registered callable members.
/// </summary>
public abstract class UITweener : Behaviour
{
    public enum Method { Linear = 0, EaseIn = 1, EaseOut = 2, EaseInOut = 3, BounceIn = 4, BounceOut = 5 }

    public enum Style { Once = 0, Loop = 1, PingPong = 2 }

    public enum Direction { Reverse = -1, Toggle = 0, Forward = 1 }

    private const float HalfPi = 1.5707964f, TwoPi = 6.2831855f;
    private static readonly HashSet<(Type, string)> s_warned = new();

    /// <summary>
    /// NotifyFinished points this at the finishing tweener while the callbacks run, then restores
    /// the earlier value, so nested finishes unwind properly.
    /// </summary>
    public static UITweener? current;

    public Method method = Method.Linear;
    public Style style = Style.Once;
    public AnimationCurve? animationCurve = AnimationCurve.Linear01();
    public bool ignoreTimeScale = true;
    public float delay;
    public float duration = 1;
    public bool steeperCurves;
    public int tweenGroup;
    public List<UIEventDelegate> onFinished = new();
    public SceneObject? eventReceiver;
    public string? callWhenFinished;

    private bool mStarted;
    private float mStartTime;
    private float mDuration;
    private float mAmountPerDelta = 1000;
    private float mFactor;
    private List<UIEventDelegate>? mTemp;

    public float amountPerDelta
    {
        get
        {
            // Recomputes the rate when duration has changed and carries the sign over: a duration
            // of 2 in reverse gives -0.5.
            if (duration != mDuration)
            {
                mDuration = duration;
                float sign = mAmountPerDelta < 0 ? -1 : 1;
                mAmountPerDelta = (duration > 0 ? 1 / duration : 1000) * sign;
            }
            return mAmountPerDelta;
        }
    }

    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = Math.Clamp(value, 0, 1);
    }

    public Direction direction => amountPerDelta < 0 ? Direction.Reverse : Direction.Forward;

    protected override void OnStart() => Step();

    protected override void OnUpdate() => Step();

    /// <summary>
    /// Being enabled again therefore waits the delay anew, while mFactor stays where it was.
    /// </summary>
    protected override void OnDisabled() => mStarted = false;

    private void Step()
    {
        float t = (float)GameTime.Elapsed;
        if (!mStarted)
        {
            mStarted = true;
            mStartTime = t + delay;
        }
        if (t < mStartTime) return;
        mFactor += amountPerDelta * GameTime.Delta;
        if (style == Style.Loop)
        {
            if (mFactor > 1) mFactor -= MathF.Floor(mFactor);
        }
        else if (style == Style.PingPong)
        {
            if (mFactor > 1)
            {
                // Reflects the overshoot and turns around: 1.2 becomes 0.8 with a negative rate,
                // and later -0.2 becomes 0.2 with a positive one.
                mFactor = 1 - (mFactor - MathF.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0)
            {
                mFactor = -mFactor;
                mFactor -= MathF.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }
        // A factor of exactly 1 does not end the run; the step that passes it does. A zero
        // duration ends on the first step after the delay.
        if (style == Style.Once && (duration == 0 || mFactor > 1 || mFactor < 0))
        {
            mFactor = Math.Clamp(mFactor, 0, 1);
            Sample(mFactor, true);
            // Disabled before the callbacks run, so that one of them can start the tweener again
            // without being undone here. The check on current stops a restart from within a
            // callback from announcing itself recursively.
            Enabled = false;
            if (current != this) NotifyFinished();
            return;
        }
        Sample(mFactor, false);
    }

    private void NotifyFinished()
    {
        var before = current;
        current = this;
        try
        {
            // Callbacks may change onFinished while the entries run, so the list is swapped out
            // first and its lasting entries are added back afterwards. mTemp lets RemoveOnFinished
            // reach the swapped list, or a removed entry would come back.
            var taken = onFinished;
            mTemp = taken;
            onFinished = new List<UIEventDelegate>();
            UIEventDelegate.Execute(taken);
            foreach (var d in taken)
                if (d != null && !d.oneShot) UIEventDelegate.Add(onFinished, d, d.oneShot);
            mTemp = null;
            if (eventReceiver != null && EngineObject.IsAlive(eventReceiver) && !string.IsNullOrEmpty(callWhenFinished)) CallReceiver(eventReceiver, callWhenFinished);
        }
        finally
        {
            current = before;
        }
    }

    // The receiver's components that offer a registered member of that name taking a tweener are called with this one.
    private void CallReceiver(SceneObject receiver, string name)
    {
        var components = new List<Component>();
        receiver.GetAll(components);
        bool any = false;
        foreach (var c in components)
        {
            var member = UiCallables.Find(c.GetType(), name);
            if (member == null || !UiCallables.Fits(member, [this])) continue;
            any = true;
            // A failing receiver is logged, and the remaining components are still called.
            try
            {
                member.Invoke(c, [this]);
            }
            catch (Exception ex)
            {
                Log.Error($"ui: {c.GetType().Name}.{name} after a tween failed: {ex.Message}");
            }
        }
        if (!any)
            lock (s_warned)
                if (s_warned.Add((GetType(), name)))
                    Log.Warning($"ui: no component of {receiver.Name} offers a callable member \"{name}\" for a finished tween");
    }

    public void Sample(float factor, bool isFinished)
    {
        float v = Math.Clamp(factor, 0, 1);
        v = method switch
        {
            Method.EaseIn => EaseIn(v),
            Method.EaseOut => EaseOut(v),
            Method.EaseInOut => EaseInOut(v),
            Method.BounceIn => BounceLogic(v),
            Method.BounceOut => 1 - BounceLogic(1 - v),
            _ => v,
        };
        if (animationCurve != null) v = animationCurve.Evaluate(v);
        OnUpdate(v, isFinished);
    }

    /// <summary>
    /// At 0.5 this gives about 0.293, or 0.086 with steeper curves.
    /// </summary>
    private float EaseIn(float v)
    {
        float e = 1 - MathF.Sin(HalfPi * (1 - v));
        return steeperCurves ? e * e : e;
    }

    private float EaseOut(float v)
    {
        float e = MathF.Sin(HalfPi * v);
        return steeperCurves ? 1 - (1 - e) * (1 - e) : e;
    }

    /// <summary>
    /// At 0.25 this gives about 0.091. The steeper form measures the distance from the middle and
    /// pushes it outwards, to about 0.017.
    /// </summary>
    private float EaseInOut(float v)
    {
        float e = v - MathF.Sin(TwoPi * v) / TwoPi;
        if (!steeperCurves) return e;
        float u = 2 * e - 1;
        float s = u < 0 ? -1 : 1;
        u = 1 - MathF.Abs(u);
        u = 1 - u * u;
        return s * u * 0.5f + 0.5f;
    }

    /// <summary>
    /// Four parabolas joined end to end. The assignment inside an expression shifts v before its
    /// second use, so the shifted value is squared: 0.5 gives about 0.766, and 1 gives 1.
    /// </summary>
    public static float BounceLogic(float v)
    {
        if (v < 0.363636f) return 7.5685f * v * v;
        if (v < 0.727272f) return 7.5625f * (v -= 0.545454f) * v + 0.75f;
        if (v < 0.90909f) return 7.5625f * (v -= 0.818181f) * v + 0.9375f;
        return 7.5625f * (v -= 0.9545454f) * v + 0.984375f;
    }

    protected abstract void OnUpdate(float factor, bool isFinished);

    public virtual void SetStartToCurrentValue() { }

    public virtual void SetEndToCurrentValue() { }

    /// <summary>
    /// Keeps mFactor, so reversing halfway runs back from there. The direct Step shows the change
    /// without waiting for the next update.
    /// </summary>
    public void Play(bool forward)
    {
        mAmountPerDelta = MathF.Abs(amountPerDelta) * (forward ? 1 : -1);
        Enabled = true;
        Step();
    }

    public void PlayForward() => Play(true);

    public void PlayReverse() => Play(false);

    public void ResetToBeginning()
    {
        mStarted = false;
        // The beginning depends on the direction: a reversed tweener goes back to 1. Enabled is
        // left alone.
        mFactor = amountPerDelta < 0 ? 1 : 0;
        Sample(mFactor, false);
    }

    public void Toggle()
    {
        // From a factor of 0 it goes forward; from above 0 it turns around, even halfway.
        mAmountPerDelta = mFactor > 0 ? -amountPerDelta : MathF.Abs(amountPerDelta);
        Enabled = true;
    }

    public void SetOnFinished(Action? call) => UIEventDelegate.Set(onFinished, call);

    public void SetOnFinished(UIEventDelegate? entry) => UIEventDelegate.Set(onFinished, entry);

    public void AddOnFinished(Action? call) => UIEventDelegate.Add(onFinished, call);

    public void AddOnFinished(UIEventDelegate? entry) => UIEventDelegate.Add(onFinished, entry);

    public void RemoveOnFinished(UIEventDelegate? entry)
    {
        onFinished?.Remove(entry!);
        mTemp?.Remove(entry!);
    }

    /// <summary>Finds (group 0) or adds the tweener of that type on the object and starts it over the duration.</summary>
    /// <summary>How every subclass's <c>Begin</c> ends: with no duration the end is sampled at once and the tweener stops.</summary>
    protected static T Settle<T>(T t, float duration) where T : UITweener
    {
        // Needs from and to set already. It samples directly, so the finished entries are not
        // called.
        if (duration <= 0)
        {
            t.Sample(1, true);
            t.Enabled = false;
        }
        return t;
    }

    /// <summary>
    /// Prefers a tweener of group 0, leaving those of other groups alone. A reused one keeps its
    /// delay, method and onFinished entries.
    /// </summary>
    public static T? Begin<T>(SceneObject go, float duration) where T : UITweener, new()
    {
        var t = go.Get<T>();
        if (t != null && t.tweenGroup != 0)
        {
            t = null;
            var all = new List<T>();
            go.GetAll(all);
            foreach (var c in all)
                if (c.tweenGroup == 0) { t = c; break; }
        }
        t ??= go.Add<T>();
        if (t == null) return null;
        t.mStarted = false;
        t.duration = duration;
        t.mFactor = 0;
        // Reading the property takes in the new duration, and the absolute value drops a reverse
        // direction left by earlier play.
        t.mAmountPerDelta = MathF.Abs(t.amountPerDelta);
        t.style = Style.Once;
        t.animationCurve = AnimationCurve.Linear01();
        t.eventReceiver = null;
        t.callWhenFinished = null;
        t.Enabled = true;
        return t;
    }
}
