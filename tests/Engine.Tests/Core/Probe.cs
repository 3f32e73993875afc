using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes each hook it receives, as "name.Hook@frame", to the journal it is given.</summary>
public sealed class Probe : Behaviour
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<EngineContext, List<string>> s_journals = new();

    /// <summary>The journal of every probe of a host (copies made by Instantiate included).</summary>
    public static List<string> JournalOf(EngineHost host) => s_journals.GetValue(host.Context, _ => new List<string>());

    private List<string>? Journal => s_journals.TryGetValue(m_context, out var j) ? j : null;
    public Action<Probe>? OnUpdateAction;
    public bool ThrowInUpdate;

    private void Note(string hook) => Journal?.Add($"{Object.Name}.{hook}@{GameTime.FrameCount}");

    protected override void OnAwake() => Note("Awake");
    protected override void OnEnabled() => Note("Enabled");
    protected override void OnStart() => Note("Start");
    protected override void OnUpdate()
    {
        Note("Update");
        if (ThrowInUpdate) throw new InvalidOperationException("probe failure");
        OnUpdateAction?.Invoke(this);
    }
    protected override void OnFixedUpdate() => Note("Fixed");
    protected override void OnDisabled() => Note("Disabled");
    protected override void OnDestroyed() => Note("Destroyed");
}
