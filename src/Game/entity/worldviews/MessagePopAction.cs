using System.Collections;
using System.Globalization;
using Engine;
using Game.Config;
using Game.Core;

namespace Game.Entity;

/// <summary>
/// Chat bubbles when the player comes near: with the record's chance, its messages one after another with their
/// waits, then a cool-down counted from the end of the sequence on the time since the scene finished loading.
/// </summary>
public sealed class MessagePopAction : Behaviour, IImmediateAction
{
    // Records whose bad entries were reported already: once a run, whichever NPC carries them.
    private static readonly HashSet<int> s_loggedRecords = new();

    public ClientPatrolNPC? m_npc;
    public SimpleMessageActionConfig? m_config;
    public Routine? m_popRoutine;
    public float m_nextPopTime;

    public void Init(SimpleMessageActionConfig config) => m_config = config;

    public void SetOwner(ClientPatrolNPC npc) => m_npc = npc;

    public void Execute()
    {
        if (m_config?.LinkedMessages is not { Count: > 0 }) return;
        m_popRoutine = GlobalRoutineHost.StartRoutine(ShowPops());
    }

    public void OnExit() { }

    public IEnumerator ShowPops()
    {
        var config = m_config;
        if (config?.LinkedMessages is not { } messages) yield break;
        if (GameTime.SinceSceneLoad < m_nextPopTime) yield break;
        if (EngineRandom.Value > config.Chance) yield break;
        for (int i = 0; i < messages.Count; i++)
        {
            string message = messages[i] ?? "";
            int speaker = m_npc != null ? m_npc.m_id : 0;
            string entity = config.LinkedEntities is { } entities && i < entities.Count ? entities[i] ?? "" : "";
            if (message.Length > 0 && int.TryParse(entity, NumberStyles.Integer, CultureInfo.InvariantCulture, out int other) && other != 0) speaker = other;
            // An entry that is not a number is skipped: the other messages and the other NPCs' bubbles go on.
            if (int.TryParse(message, NumberStyles.Integer, CultureInfo.InvariantCulture, out int messageId))
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_CHAT, [speaker, messageId]);
            else if (message.Length > 0 && s_loggedRecords.Add(config.Id))
                Log.Error($"Patrol NPC message record {config.Id}: the entry \"{message}\" is not a message id; such entries are skipped");
            uint wait = i < config.LinkedDurations.Count ? config.LinkedDurations[i] : 0;
            if (wait != 0) yield return Wait.Seconds(wait);
        }
        m_nextPopTime = (float)GameTime.SinceSceneLoad + config.MinInterval;
    }

    protected override void OnDisabled() => StopPops();

    protected override void OnDestroyed() => StopPops();

    private void StopPops()
    {
        var routine = m_popRoutine;
        m_popRoutine = null;
        if (routine != null) GlobalRoutineHost.StopRoutine(routine);
    }
}
