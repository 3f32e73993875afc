using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// The view of an NPC that exists only on this client: it drives its patrol behaviours each frame, pauses them
/// while the player is near or has it selected, and opens its dialog without the server NPC's checks.
/// </summary>
public class ClientPatrolNPC : ViewNPCBase
{
    public const int NpcLayer = 14;
    public const string ClientNpcClassName = "Npc";
    private const float ClientNpcSlopeLimit = 60;

    public readonly List<IPatrolTrigger> m_trigger = new();
    public readonly List<IPatrolAction> m_patrolActions = new();
    public readonly List<IImmediateAction> m_immediateActions = new();
    public SceneObject? m_target;
    public string NPCName = "";
    public string NPCTitle = "";
    public int m_dialogId;
    public bool IsShowName;
    public readonly List<Component> m_tempComponents = new();

    private Action? m_onTrigger, m_onReset;

    /// <summary>Whether the move states treat this body as a client NPC.</summary>
    public bool IsClientEntityNpc { get; private set; }

    /// <summary>The request id of this NPC's model: its id plus 0x7fffffff, wrapping in 32 bits, so it never meets a server entity's.</summary>
    public static long ResLoadQueueUID(int id) => unchecked(id + int.MaxValue);

    public long GetResLoadQueueUID() => ResLoadQueueUID(m_id);

    /// <summary>The model's world position, read and written.</summary>
    public new Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>Makes the view a client NPC without a server entity (the manager passes none).</summary>
    public void Init(EntityCommon? entity)
    {
        IsCreatedByClient = true;
        templetID = m_npcId;
        m_trans = Transform;
        var ai = new ClientNpcAI();
        ai.Init(this);
        m_characterAI = ai;
        IsClientEntityNpc = true;
        m_entity = entity ?? new EntityCommon { className = ClientNpcClassName };
        m_characterController ??= Object.Get<CharacterMover>();
        if (m_characterController != null) m_characterController.SlopeLimit = ClientNpcSlopeLimit;
        if (HasNpcRow) m_npcDialogTreeID = NpcRow.m_commonDialog.ToString(CultureInfo.InvariantCulture);
        MyUtils.SetLayerAndRestoreHUDLayer(Object, NpcLayer, null);
        MyUtils.ClientEntitySetState(this, CHARACTER_STATE.CS_IDLE);
        StartRoutine(DelaySetHUD());
    }

    /// <summary>Collects the behaviours the factory put on the model and wires the triggers to this view.</summary>
    public void Init()
    {
        m_tempComponents.Clear();
        CollectComponents(Object, m_tempComponents);
        foreach (var c in m_tempComponents)
        {
            if (c is IPatrolTrigger trigger) Add(trigger);
            if (c is IPatrolAction action) Add(action);
            if (c is IImmediateAction immediate) Add(immediate);
        }
        m_tempComponents.Clear();
    }

    // Index loops: the engine hands out read-only lists, whose enumerators would be boxed at every spawn.
    private static void CollectComponents(SceneObject o, List<Component> into)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) into.Add(components[i]);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectComponents(children[i].Object, into);
    }

    public void SetTarget(SceneObject? target)
    {
        m_target = target;
        foreach (var t in m_trigger) t.SetTarget(target);
    }

    public void Add(IPatrolTrigger trigger)
    {
        trigger.SetCallback(m_onTrigger ??= OnTrigger, m_onReset ??= OnReset);
        trigger.SetTarget(m_target);
        m_trigger.Add(trigger);
    }

    public void Add(IPatrolAction action) => m_patrolActions.Add(action);

    public void Add(IImmediateAction immediateAction)
    {
        immediateAction.SetOwner(this);
        m_immediateActions.Add(immediateAction);
    }

    /// <summary>The player came near: the walk stops and the immediate actions run.</summary>
    public void OnTrigger()
    {
        foreach (var a in m_patrolActions) a.Pause();
        foreach (var a in m_immediateActions) a.Execute();
    }

    /// <summary>The player went away: the walk goes on.</summary>
    public void OnReset()
    {
        foreach (var a in m_patrolActions) a.Resume();
        foreach (var a in m_immediateActions) a.OnExit();
    }

    /// <summary>One patrol step, from the manager each frame.</summary>
    public void Execute()
    {
        for (int i = 0; i < m_patrolActions.Count; i++) m_patrolActions[i].Execute();
    }

    public override void OnSelectNpc(bool isSelected, Vector3 playerPos)
    {
        base.OnSelectNpc(isSelected, playerPos);
        // Pauses are not counted: a deselection resumes even while the player still stands in the trigger.
        if (isSelected) foreach (var a in m_patrolActions) a.Pause();
        else foreach (var a in m_patrolActions) a.Resume();
    }

    /// <summary>A client NPC may always turn; it turns while it stands. The walk's resume restores its heading.</summary>
    public override void RotateToPlayer(bool toPlayer, Vector3 playerPos)
    {
        if (!toPlayer || m_characterAI?.m_curState != CHARACTER_STATE.CS_IDLE) return;
        if (PatrolMath.Yaw(playerPos - Position) is { } yaw) Transform.EulerAngles = new Vector3(0, yaw, 0);
    }

    public override int GetNPCId() => m_npcId;

    public override int GetDefaultDialogID() => m_dialogId >= 1 ? m_dialogId : (int)NpcRow.m_commonDialog;

    public override bool CanInteract() => GetDefaultDialogID() > 0;

    public override void ShowNPCFunction(bool isEnter, bool canAuto, float disFromPlayer, TASK_CLIENT_VAL? curTask)
    {
        if (!CanInteract()) return;
        // No distance, conflict or pet check for a client NPC; the panel never walks the player there.
        if (isEnter) OpenDialog(false, null);
        else CloseDialog();
    }

    public override void ClearOnEntityDestroy()
    {
        m_tempComponents.Clear();
        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IPatrolTrigger or IPatrolAction or IImmediateAction) m_tempComponents.Add(components[i]);
        foreach (var c in m_tempComponents) EngineObject.Destroy(c);
        m_tempComponents.Clear();
        m_trigger.Clear();
        m_patrolActions.Clear();
        m_immediateActions.Clear();
        base.ClearOnEntityDestroy();
    }

    protected override void OnDestroyed()
    {
        OnLeaveWorld();
        base.OnDestroyed();
    }
}
