namespace Engine;

// The base layer follows its controller's transitions: after each step, the first transition from the current
// state (or from any state) whose exit time is passed and whose conditions hold starts a cross-fade.
public sealed partial class Animator
{
    [Serialized] private AnimatorController? m_controller;
    private readonly Dictionary<int, AnimatorController.StateDef> m_controllerStates = new();
    // Each animator has its own behaviours made from its controller's states, since they keep state of their own.
    private readonly List<StateBehaviour> m_controllerBehaviours = new();

    public AnimatorController? Controller
    {
        get => m_controller;
        set
        {
            m_controller = value;
            m_controllerStates.Clear();
            foreach (var made in m_controllerBehaviours) m_behaviours.Remove(made);
            m_controllerBehaviours.Clear();
            if (value == null) return;
            foreach (var p in value.Parameters)
                if (p.Type == "bool" || p.Type == "trigger") Params.Set(AnimHash.Of(p.Name), p.Default != 0);
                else Params.Set(AnimHash.Of(p.Name), p.Default);
            if (value.Layers.Length == 0) return;
            foreach (var s in value.Layers[0].States)
            {
                m_controllerStates.TryAdd(AnimHash.Of(s.Name), s);
                if (s.Behaviours is null) continue;
                foreach (var def in s.Behaviours)
                    if (StateBehaviours.Create(def, s.Name) is { } made)
                    {
                        m_controllerBehaviours.Add(made);
                        m_behaviours.Add(made);
                    }
            }
            LayerCount = Math.Max(1, value.Layers.Length);
            for (int i = 0; i < value.Layers.Length; i++) SetWeight(i, i == 0 ? 1 : value.Layers[i].Weight);
            if (value.Layers[0].DefaultState.Length > 0) Play(AnimHash.Of(value.Layers[0].DefaultState), 0, 0);
        }
    }

    private bool ControllerHasState(int hash) => m_controllerStates.ContainsKey(hash);

    /// <summary>Whether the controller's state of that hash carries the tag; false without such a state.</summary>
    public bool StateHasTag(int stateNameHash, string tag) =>
        m_controllerStates.TryGetValue(stateNameHash, out var st) && st.Tag.Length > 0 && st.Tag == tag;

    // A controller state plays the clip it names ("file.glb#clip" names the clip after the '#').
    private int ClipHashOf(int stateNameHash)
    {
        if (!m_controllerStates.TryGetValue(stateNameHash, out var st) || st.Clip.Length == 0) return stateNameHash;
        // The state asked for last keeps its clip's hash: each step looks its clip up again.
        if (ReferenceEquals(st.Clip, m_hashedClip)) return m_clipHash;
        int cut = st.Clip.LastIndexOf('#');
        m_clipHash = AnimHash.Of(cut >= 0 ? st.Clip[(cut + 1)..] : st.Clip);
        m_hashedClip = st.Clip;
        return m_clipHash;
    }

    private string? m_hashedClip;
    private int m_clipHash;

    /// <summary>Starts the first transition that may fire now; true when one did.</summary>
    public bool EvaluateTransitions()
    {
        if (m_controller is not { Layers.Length: > 0 } controller || InTransition(0)) return false;
        var layer = controller.Layers[0];
        var current = Current(0);
        foreach (var t in layer.Transitions)
        {
            if (!t.FromAny && AnimHash.Of(t.From) != current.NameHash) continue;
            int to = AnimHash.Of(t.To);
            if (t.FromAny && to == current.NameHash) continue;
            if (t.ExitTime is { } exit && current.NormalizedTime < exit) continue;
            bool all = true;
            foreach (var c in t.Conditions) all &= Holds(c);
            if (!all) continue;
            foreach (var c in t.Conditions)
                foreach (var p in controller.Parameters)
                    if (p.Type == "trigger" && p.Name == c.Param) Params.Set(AnimHash.Of(c.Param), false);
            CrossFade(to, t.Duration, 0, 0);
            return true;
        }
        return false;
    }

    private bool Holds(AnimatorController.Condition c)
    {
        int h = AnimHash.Of(c.Param);
        return c.Op switch
        {
            "if" => Params.Bool(h),
            "ifnot" => !Params.Bool(h),
            "greater" => Params.Float(h) > c.Value,
            "less" => Params.Float(h) < c.Value,
            "equals" => Params.Float(h) == c.Value,
            "notequal" => Params.Float(h) != c.Value,
            _ => false,
        };
    }
}
