using Engine;
using Game.Core;
using Game.Ui;

namespace Client;

/// <summary>
/// The client's side of <c>--input-script</c>: the window takes its input from the script's player, the bus
/// events the script traces are logged (the panel events with their panel's name, every other one by its
/// number alone, since login events carry the password), and the run's exit code says whether every step was done.
/// </summary>
public sealed class InputScriptRun
{
    // The first argument of these events is a panel name, which is safe to show.
    private static readonly HashSet<EventDef> s_namedPanelEvents =
        [EventDef.EVENT_UI_SHOW_UI, EventDef.EVENT_UI_HIDE_UI, EventDef.EVENT_UI_ON_UI_AWAKE, EventDef.EVENT_UI_ON_UI_DESTROY];

    private readonly InputScript m_script;
    private readonly ScriptedInput m_input = new();
    private InputScriptPlayer? m_player;

    private InputScriptRun(InputScript script) => m_script = script;

    /// <summary>The run of the script at <paramref name="path"/>, or null (logged) when it cannot be read.</summary>
    public static InputScriptRun? Load(string path)
    {
        var script = InputScript.Load(path, out var error);
        if (script is null) Log.Error($"input script: {error}");
        return script is null ? null : new InputScriptRun(script);
    }

    /// <summary>Before the first frame: the host reads the script's input instead of the devices.</summary>
    public void Attach(EngineHost host)
    {
        host.InputSource = m_input;
        foreach (var id in m_script.TraceEvents)
        {
            var ev = (EventDef)id;
            string name = Enum.IsDefined(ev) ? ev.ToString() : "";
            bool named = s_namedPanelEvents.Contains(ev);
            EventMgr.Instance.RegistListener(ev, args =>
                Log.Info(named && args is [string panel, ..] ? $"event {id} {name} \"{panel}\"" : args is [int entityId, ..] ? $"event {id} {name} {entityId}" : $"event {id} {name}"));
        }
        m_player = InputScriptPlayer.Start(m_script, m_input, IsPanelOpen, Directory.GetCurrentDirectory());
    }

    private static bool IsPanelOpen(string name) => UIManager.Singleton()?.GetUIBase(name) != null;

    /// <summary>0 when every step was done, 1 when one failed or the run ended first.</summary>
    public int ExitCode()
    {
        if (m_player is null || m_player.Failed) return 1;
        if (m_player.Finished) return 0;
        Log.Error($"input script: the run ended at step {m_player.StepIndex + 1} of {m_script.Steps.Count}");
        return 1;
    }
}
