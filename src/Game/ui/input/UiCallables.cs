using Engine;

namespace Game.Ui;

/// <summary>
/// The UI's callable members, by class and name: the only methods that entries naming a method by text (templates,
/// scripts) may reach. A class registers what it offers; a name looks up the class chain from the target's own
/// class to its bases. Nothing private is reachable by a name.
/// </summary>
public static class UiCallables
{
    /// <summary>One callable member: its parameter types and how to call it on a target.</summary>
    public sealed class Member(string name, Type[] parameters, Action<Component, object?[]> invoke)
    {
        public string Name { get; } = name;
        public Type[] Parameters { get; } = parameters;
        internal Action<Component, object?[]> Invoke { get; } = invoke;
    }

    private static readonly Dictionary<Type, Dictionary<string, Member>> s_members = new();
    private static readonly object s_lock = new();

    public static void Register<T>(string name, Action<T> call) where T : Component =>
        Add(typeof(T), new Member(name, [], (c, _) => call((T)c)));

    public static void Register<T, TArg>(string name, Action<T, TArg> call) where T : Component =>
        Add(typeof(T), new Member(name, [typeof(TArg)], (c, a) => call((T)c, (TArg)a[0]!)));

    private static void Add(Type type, Member member)
    {
        lock (s_lock)
        {
            if (!s_members.TryGetValue(type, out var byName)) s_members[type] = byName = new Dictionary<string, Member>(StringComparer.Ordinal);
            byName[member.Name] = member;
        }
    }

    /// <summary>The member of that name on the class or its nearest base that registers one; null when none does.</summary>
    public static Member? Find(Type type, string name)
    {
        lock (s_lock)
        {
            for (var t = type; t != null; t = t.BaseType)
                if (s_members.TryGetValue(t, out var byName) && byName.TryGetValue(name, out var m)) return m;
        }
        return null;
    }

    /// <summary>Whether the values fit the member's parameters (null fits any reference or nullable type).</summary>
    public static bool Fits(Member member, object?[] args)
    {
        if (args.Length != member.Parameters.Length) return false;
        for (int i = 0; i < args.Length; i++)
        {
            var p = member.Parameters[i];
            if (args[i] == null ? p.IsValueType && Nullable.GetUnderlyingType(p) == null : !p.IsInstanceOfType(args[i])) return false;
        }
        return true;
    }

    static UiCallables()
    {
        // What the UI's own components offer to entries that name a method.
        Register<Behaviour, bool>("set_enabled", (b, on) => b.Enabled = on);
        Register<UIMarquee>("Hide", m => m.Hide());
        Register<UIMarquee>("Show", m => m.Show());
        Register<UISlider>("StopSlide", s => s.StopSlide());
        Register<UISliderRolling>("Stop", r => r.Stop());
        Register<UINumberRolling>("Stop", r => r.Stop());
        Register<UIJoystickControl>("StopFreeAndHideCoro", j => j.StopFreeAndHideCoro());
        Register<UIJoystickControl>("InitJoystickArea", j => j.InitJoystickArea());
        Register<LongPressButton>("Stop", l => l.Stop());
    }
}
