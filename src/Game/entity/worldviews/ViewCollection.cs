/*
 * Lets the player gather a world object and keeps its look in step with the entity's canGather
 * value. Init creates the trigger, resolves the three animations and requests the interaction
 * effect, which arrives later through OnLoadSelfEffect. The trigger reports to OnPlayerTrigger,
 * which records this object as the current one and sends the offer event, or withdraws both. The
 * entity's callbacks then replay the animation and refresh the effect. The current id is shared by
 * all collections, so code that clears it on leaving the scene first checks that it is this
 * object's.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;

namespace Game.Entity;

/// <summary>
/// The body of a gatherable object: its trigger offers the gathering while it can be gathered, its animation
/// follows the gather state, and its interaction effect shows while the player may gather it.
/// </summary>
public class ViewCollection : ViewEntity, IPlayerTriggerOwner
{
    public int m_collectionId;
    public EntityCommon? m_collectionEntity;
    public SceneObject? m_trigger;
    public OnCollectionTrigger? collectTrigger;
    public string m_beforeCollectAnim = "", m_inCollectAnim = "", m_afterCollectAnim = "";
    public int m_beforeCollectAnimHash, m_inCollectAnimHash, m_afterCollectAnimHash;
    public SceneObject? m_activeFx;
    public bool m_isCombatUnit = true;

    /// <summary>
    /// Fallback copy of the id; 0 means the player stands at no object.
    /// </summary>
    private static int s_currentCollectEntityId;

    /// <summary>The object the player stands at to gather (the scripts' record; kept here when they are not running).</summary>
    public static int CurrentCollectEntityId
    {
        get => DataUserInfoManager.Instance.luaDataUserInfoManager is { } lua ? lua.m_currentCollectEntityId : s_currentCollectEntityId;
        set
        {
            // Written even while the scripts run, so the getter still has the latest id set here
            // if they go away.
            s_currentCollectEntityId = value;
            if (DataUserInfoManager.Instance.luaDataUserInfoManager is { } lua) lua.m_currentCollectEntityId = value;
        }
    }

    /// <summary>The scripts' verdict on whether the player may gather the object now.</summary>
    public static Func<int, bool> CanGatherCollectEntity { get; set; } = static id =>
        DataUserInfoManager.Instance.luaDataUserInfoManager?.CanGatherCollectEntity(id) ?? true;

    /// <summary>
    /// Any value other than 1, or no entity yet, counts as not gatherable.
    /// </summary>
    private bool CanGather => (m_collectionEntity?.canGather ?? 0) == 1;

    private static ViewAvatar? PlayerView => ViewEntityManager.Instance?.Player is { } p && EngineObject.IsAlive(p) ? p : null;

    public void Init(EntityCommon en)
    {
        // Set before PlayAnimByState below, which reads canGather through it; without it the
        // object would start in its after-gathering pose.
        m_collectionEntity = en;
        m_collectionId = en.collectionId;
        m_isCombatUnit = false;
        var row = ConfigDataMP.NPC_Picks?.GetNPC_Pick((uint)m_collectionId).record ?? NPC_Picks.Empty;
        collectTrigger = BaseTrigger.Replace<OnCollectionTrigger>(Object);
        m_trigger = collectTrigger.Object;
        var consts = ConfigDataMP.Getconst_const();
        m_beforeCollectAnim = consts?.GetstringVal("pickBeforeAct") ?? "";
        m_inCollectAnim = consts?.GetstringVal("pickingAct") ?? "";
        m_afterCollectAnim = consts?.GetstringVal("pickAfterAct") ?? "";
        m_beforeCollectAnimHash = Animator.StringToHash(m_beforeCollectAnim);
        m_inCollectAnimHash = Animator.StringToHash(m_inCollectAnim);
        m_afterCollectAnimHash = Animator.StringToHash(m_afterCollectAnim);
        PlayAnimByState();
        if (row.m_interactiveFx != 0)
            ViewMonster.FxRequest(row.m_interactiveFx, System.Numerics.Vector3.Zero, this, fx => OnLoadSelfEffect(fx == null ? null : [fx]));
    }

    /// <summary>The interaction effect arrived: its first instance shows while the player may gather.</summary>
    public void OnLoadSelfEffect(List<SceneObject>? list)
    {
        if (list is not { Count: > 0 } || list[0] is not { } fx) return;
        // The request is asynchronous, so the view may be gone or already hold an effect; then the
        // whole list is handed back and nothing is kept.
        if (!EngineObject.IsAlive(this) || m_activeFx != null)
        {
            foreach (var extra in list) ViewMonster.FxDespawn(extra);
            return;
        }
        m_activeFx = fx;
        for (int i = 1; i < list.Count; i++) ViewMonster.FxDespawn(list[i]);
        SetSelfEffect();
    }

    /// <summary>
    /// Chooses between the before and after clips; the clip for gathering in progress is played by
    /// OnEnterCollect alone.
    /// </summary>
    private void PlayAnimByState() => CrossFadeAnimation(CanGather ? m_beforeCollectAnimHash : m_afterCollectAnimHash, 0, 0);

    public void SetSelfEffect()
    {
        // Needs both the entity's state and the scripts' consent. It runs when the effect arrives
        // and when canGather changes, so a change during loading is not lost.
        if (m_activeFx is { } fx && EngineObject.IsAlive(fx)) fx.Activate(CanGather && CanGatherCollectEntity(m_id));
    }

    public void OnPlayerTrigger(bool enter)
    {
        // Leaving, or having no live player, clears the record; the event with null arguments
        // withdraws the offer.
        if (!enter || PlayerView == null)
        {
            CurrentCollectEntityId = 0;
            EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ENTERCOLLECTION, null);
            return;
        }
        // Entering an object that cannot be gathered leaves the current id untouched and sends
        // nothing.
        if (!CanGather) return;
        CurrentCollectEntityId = m_id;
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ENTERCOLLECTION, [this, m_collectionId]);
    }

    public override void OnEnterCollect() => CrossFadeAnimation(m_inCollectAnimHash, 0, 0);

    public override void OnExitCollect()
    {
        // A player still standing here would not be reported again, because the trigger remembers
        // the entry. Forgetting it lets the offer be made anew.
        if (CurrentCollectEntityId == m_id) collectTrigger?.ResetEnter();
        PlayAnimByState();
    }

    public override void OnCanGatherChanged()
    {
        PlayAnimByState();
        SetSelfEffect();
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        // Only the object on offer withdraws it; another collection being disabled must not clear
        // it. An id of 0 is excluded because it equals the "none" value.
        if (PlayerView != null && m_id != 0 && CurrentCollectEntityId == m_id)
        {
            CurrentCollectEntityId = 0;
            EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ENTERCOLLECTION, null);
        }
    }

    protected override void OnDestroyed()
    {
        if (m_activeFx is { } fx) { m_activeFx = null; ViewMonster.FxDespawn(fx); }
        base.OnDestroyed();
    }
}
