using System.Numerics;

namespace Engine;

/// <summary>
/// Touch gestures made of the raw touches a driver reports: the start of a two-finger touch, a pinch and a
/// touch's end. The desktop or a test feeds the touches; handlers that throw are logged and the rest still run.
/// </summary>
public sealed class Gestures
{
    private readonly List<Finger> m_fingers = new();
    private readonly Func<double> m_clock;

    public Gestures(Func<double>? clock = null) => m_clock = clock ?? (() => Environment.TickCount64 / 1000.0);

    /// <summary>The instance the game subscribes to.</summary>
    public static Gestures Current { get; set; } = new();

    public bool Enabled { get; set; } = true;

    /// <summary>On: touches that begin over UI go to the UI only and make no gesture. Off: they count as well.</summary>
    public bool UiCompatibility { get; set; } = true;

    /// <summary>Which gesture wins where one touch could make two; the orbit camera asks for the second.</summary>
    public GesturePriority Priority { get; set; }

    /// <summary>Pixels a finger must move since its last swipe report before it reports again.</summary>
    public float SwipeTolerance { get; set; } = 10;

    /// <summary>On: every move of a finger is a swipe, however small, also while a pinch runs.</summary>
    public bool AlwaysSendSwipe { get; set; }

    /// <summary>Every finger that goes down, with all fingers now on the screen (those over UI marked, not left out).</summary>
    public event Action<Gesture>? TouchStarted;

    /// <summary>One finger moved: the gesture holds that finger, its <see cref="Finger.Delta"/> the move since its last report.</summary>
    public event Action<Gesture>? Swiped;

    /// <summary>Every move of a finger, however small; its <see cref="Finger.Delta"/> is the move since its previous position.</summary>
    public event Action<Finger>? TouchMoved;

    /// <summary>The fingers on the screen, the first down first.</summary>
    public IReadOnlyList<Finger> Fingers => m_fingers;

    public event Action<Gesture>? TwoFingerTouchStarted;
    public event Action<Gesture>? Pinched;
    public event Action<Gesture>? TouchEnded;

    /// <summary>A finger went down over a UI element (the gesture holds that finger alone).</summary>
    public event Action<Gesture>? TouchStartedOverUi;

    /// <summary>A finger that went down over a UI element came up.</summary>
    public event Action<Gesture>? TouchEndedOverUi;

    /// <summary>One of the two fingers of a two-finger touch came up.</summary>
    public event Action<Gesture>? TwoFingerTouchEnded;

    public int FingerCount => m_fingers.Count;

    /// <summary>The finger of that index now on the screen, or null.</summary>
    public Finger? FindFinger(int index) => m_fingers.Find(f => f.Index == index);

    public void BeginTouch(int index, Vector2 position, bool overUi = false, SceneObject? pickedUi = null)
    {
        if (m_fingers.Any(f => f.Index == index)) EndTouch(index);
        var finger = new Finger(index, position, m_clock(), overUi) { PickedUiObject = pickedUi };
        m_fingers.Add(finger);
        if (Enabled) Raise(TouchStarted, new Gesture(m_fingers.ToArray(), 0, 0));
        if (Enabled && overUi) Raise(TouchStartedOverUi, new Gesture([finger], 0, 0));
        if (!Counts(finger)) return;
        var counted = Counted();
        if (counted.Count == 2 && counted.Contains(finger)) Raise(TwoFingerTouchStarted, new Gesture(counted, 0, ActionTime(counted)));
    }

    public void MoveTouch(int index, Vector2 position)
    {
        var finger = m_fingers.Find(f => f.Index == index);
        if (finger == null) return;
        var counted = Counted();
        float before = Spread(counted);
        finger.Delta = position - finger.Position;
        finger.Position = position;
        if (Enabled) Raise(TouchMoved, finger);
        bool pinching = counted.Count == 2 && counted.Contains(finger);
        if (pinching)
        {
            float delta = Spread(counted) - before;
            if (delta != 0) Raise(Pinched, new Gesture(counted, delta, ActionTime(counted)));
        }
        if (!Enabled || (pinching && !AlwaysSendSwipe)) return;
        var moved = position - finger.SwipeFrom;
        if (!AlwaysSendSwipe && moved.Length() < SwipeTolerance) return;
        finger.Delta = moved;
        finger.SwipeFrom = position;
        Raise(Swiped, new Gesture([finger], 0, m_clock() - finger.StartTime));
    }

    public void EndTouch(int index)
    {
        var finger = m_fingers.Find(f => f.Index == index);
        if (finger == null) return;
        var pair = Counted();
        m_fingers.Remove(finger);
        if (Counts(finger)) Raise(TouchEnded, new Gesture([finger], 0, m_clock() - finger.StartTime));
        if (Enabled && finger.IsOverUi) Raise(TouchEndedOverUi, new Gesture([finger], 0, m_clock() - finger.StartTime));
        if (pair.Count == 2 && pair.Contains(finger)) Raise(TwoFingerTouchEnded, new Gesture(pair, 0, ActionTime(pair)));
    }

    private bool Counts(Finger f) => Enabled && !(UiCompatibility && f.IsOverUi);

    private List<Finger> Counted() => m_fingers.Where(Counts).Take(2).ToList();

    private static float Spread(List<Finger> fingers) =>
        fingers.Count == 2 ? Vector2.Distance(fingers[0].Position, fingers[1].Position) : 0;

    private double ActionTime(List<Finger> fingers) => m_clock() - fingers.Min(f => f.StartTime);

    private static void Raise<T>(Action<T>? handlers, T gesture)
    {
        if (handlers == null) return;
        foreach (Action<T> h in handlers.GetInvocationList())
        {
            try
            {
                h(gesture);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "gesture handler failed");
            }
        }
    }
}
