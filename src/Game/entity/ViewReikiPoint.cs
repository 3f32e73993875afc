using System.Collections;
using System.Globalization;
using Engine;
using Game.Config;
using Game.Core;
using Game.Features;
using Game.Net;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// The body of one spirit-energy point: a real point (a server entity), a decoy or the newbie point (spawned by the
/// point manager from a configured point) or a player's star point (made by the scripts). It tells the player view
/// when the player stands in it, and plays the reveal when the player explores it: a real point asks the server
/// first and reveals itself once the server confirms.
/// </summary>
public class ViewReikiPoint : ViewEntity
{
    public const string TriggerChildName = "Trigger";
    public const int StarChunkRow = 64;
    public static readonly int Idle01 = Animator.StringToHash("idle01");
    public static readonly int Idle02 = Animator.StringToHash("idle02");
    public static readonly int ChangeTrue = Animator.StringToHash("change_true");
    public static readonly int ChangeFalse = Animator.StringToHash("change_false");

    public int m_reikiID;
    public int m_reikiIndex = -1;
    public int m_reikiPosID = -1;
    public ulong m_starId;
    public OnReikiPointTrigger? m_trigger;
    public bool isReal;
    public bool isStar;
    public bool explored;
    public bool isAnim;
    public bool isEnabled = true;
    private ReikiGatheringPointManager.ReikiPointData? pointData;
    private List<Renderer>? m_renderers;
    private List<Collider>? m_colliders;
    private int m_triggerRow = int.MinValue;
    private object[]? m_leaveArgs;

    /// <summary>The server clock in whole seconds; replaceable for tests.</summary>
    public static Func<long> ServerNowS { get; set; } = KBEngineTime.GetServerRealTimeS;

    /// <summary>Whether the feature is unlocked for the player; replaceable for tests.</summary>
    public static Func<bool> IsUnlocked { get; set; } = static () =>
    {
        try { return MyUtils.IsReikiPointUnlocked(); }
        catch (Exception ex) { Log.Error($"spirit point: the unlock rule cannot be read ({ex.Message})"); return false; }
    };

    public ReikiGatheringPointManager.ReikiPointData? PointData => pointData;

    public bool IsNewbie => pointData != null && pointData.customID != null && pointData.customID == MyUtils.Config.GetSheetString("plunder_set", "xsLingqiPoint_customName");

    private static NPC_lingqiPoint? Row(int id)
    {
        try
        {
            var (row, found) = ConfigDataMP.GetNPC_lingqiPoint((uint)id);
            return found ? row : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        EventMgr.Instance.RegistListener(EventDef.EVENT_REIKI_ON_EXPLORED, OnExplored);
        EventMgr.Instance.RegistListener(EventDef.EVENT_REIKI_SYSTEM_UNLOCK, OnUnlock);
    }

    protected override void OnDisabled()
    {
        Withdraw();
        base.OnDisabled();
    }

    protected override void OnDestroyed()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_REIKI_ON_EXPLORED, OnExplored);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_REIKI_SYSTEM_UNLOCK, OnUnlock);
        Withdraw();
        base.OnDestroyed();
    }

    /// <summary>A real point, from its server entity.</summary>
    public void Init(EntityCommon en)
    {
        isReal = true;
        m_entity ??= en;
        SetSelfRenderAndCollider(IsUnlocked());
        m_reikiID = en.reikiID;
        m_reikiIndex = en.index;
        MakeTrigger();
        explored = m_reikiIndex is >= 0 and <= ushort.MaxValue
            && DataUserInfoManager.Instance.exploredReikiPoints.TryGetValue((ushort)m_reikiIndex, out uint until) && ServerNowS() < until;
        PlayIdle();
    }

    /// <summary>A decoy or the newbie point, from its configured point.</summary>
    public void Init(ReikiGatheringPointManager.ReikiPointData data)
    {
        isReal = false;
        pointData = data;
        m_reikiID = data.entityId;
        m_reikiPosID = data.id;
        Transform.Position = data.position;
        Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, data.rotation * MathF.PI / 180f);
        MakeTrigger();
        if (IsNewbie)
        {
            SetSelfRenderAndCollider(true);
            explored = NewbieExplored();
        }
        else
        {
            SetSelfRenderAndCollider(IsUnlocked());
            explored = false;
        }
        PlayIdle();
    }

    /// <summary>A star point of the player <paramref name="gbId"/> at (posX, posZ), made by the scripts.</summary>
    public void Init(ulong gbId, int entityId, int posX, int posZ, int rot, bool isMine, bool isExplored)
    {
        MyUtils.SetLayer(Object, ReikiGatheringPointManager.PointLayer);
        isStar = true;
        m_starId = gbId;
        pointData = StarPointData(entityId, posX, posZ);
        m_reikiID = entityId;
        explored = isExplored;
        m_reikiPosID = pointData.id;
        if (MyUtils.GetPointOnGround(posX, posZ, out var ground)) Transform.Position = ground;
        Transform.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, rot * MathF.PI / 180f);
        MakeTrigger();
        SetSelfRenderAndCollider(IsUnlocked());
        if (Animator is not { } ani) return;
        if (!isMine || explored) ani.Play(explored ? Idle02 : Idle01);
        else
        {
            explored = true;
            PlayReal(false);
        }
    }

    /// <summary>The data of a star point: its id numbers the chunks of a 64 by 64 grid.</summary>
    public static ReikiGatheringPointManager.ReikiPointData StarPointData(int entityId, int posX, int posZ) => new()
    {
        id = posZ / 128 + posX / 128 * StarChunkRow,
        posIndex = (posX / 128, posZ / 128),
        entityId = entityId,
        position = new System.Numerics.Vector3(posX, 0, posZ),
    };

    private static bool NewbieExplored()
    {
        if (FeaturePlayer.Entity()?.luaAvatar is not { } lua) return false;
        try
        {
            return lua.GetVarValue(MyUtils.Config.GetSheetUint("plunder_set", "xsLingqiPoint_value")) > 0;
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"spirit point: the newbie point's variable cannot be read: {ex.Message}");
            return false;
        }
    }

    private void PlayIdle() => Animator?.Play(explored ? Idle02 : Idle01);

    private void MakeTrigger()
    {
        float s = Row(m_reikiID)?.m_scale ?? 1;
        Transform.LocalScale = new System.Numerics.Vector3(s);
        // A decoy taken again for a point of the same row keeps its trigger, which that row alone shapes.
        if (m_trigger != null && IsAlive(m_trigger) && m_triggerRow == m_reikiID)
        {
            m_trigger.isEnter = false;
            return;
        }
        foreach (var child in Transform.Children.ToArray())
            if (child.Object.Name == TriggerChildName) DestroyNow(child.Object);
        var obj = new SceneObject(TriggerChildName, Transform) { Layer = 0 };
        m_trigger = obj.Add<OnReikiPointTrigger>();
        m_triggerRow = m_reikiID;
        float k = s == 0 ? 1 : s;
        obj.Transform.LocalScale = new System.Numerics.Vector3(1 / k);
    }

    /// <summary>Switches the point's renderers and colliders on or off, collecting them the first time.</summary>
    public void SetSelfRenderAndCollider(bool enable)
    {
        if (enable == isEnabled) return;
        isEnabled = enable;
        if (m_renderers == null)
        {
            m_renderers = Object.FindAllInTree<Renderer>(true);
            m_colliders = Object.FindAllInTree<Collider>(true);
            // The proximity trigger is the point's own sense of the player, not part of its body.
            m_colliders.RemoveAll(c => c.Object.Name == TriggerChildName);
        }
        foreach (var c in m_colliders!)
            if (IsAlive(c) && c.Object != Object) c.Object.Activate(enable);
        foreach (var r in m_renderers)
            if (IsAlive(r) && r.Object != Object) r.Object.Activate(enable);
    }

    private void OnUnlock(object[] args) => SetSelfRenderAndCollider(IsNewbie || IsUnlocked());

    /// <summary>Told by the trigger when the player enters (true) or leaves (false).</summary>
    public void OnPlayerTrigger(bool enter)
    {
        if (ViewEntityManager.Instance?.Player is not { } player || !IsAlive(player)) return;
        if (enter && !isAnim)
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ENTERREIKIPOINT, [this]);
            StartRoutine(LogOnScreenOnceStill(player));
        }
        else Withdraw();
    }

    // Where the point (and the road mark over it) stands on the screen, in pixels from the top left, logged once the
    // player has stood still inside it for a few frames, or two seconds have passed.
    private IEnumerator LogOnScreenOnceStill(ViewEntity player)
    {
        bool goesOn() => IsAlive(player) && IsAlive(this);
        yield return Steady.Until(() => player.Transform.Position, (a, b) => System.Numerics.Vector3.DistanceSquared(a, b) < 1e-4f, 6, 2f, goesOn);
        if (!goesOn()) yield break;
        var main = MyUtils.MainCameraSource();
        if (main == null || !IsAlive(main)) yield break;
        var at = main.WorldToScreenPoint(Transform.Position);
        if (at.Z < 0) yield break;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"spirit point: point {pointData?.id ?? m_reikiPosID} stands on the screen at ({at.X:0}, {Screen.Height - at.Y:0})"));
    }

    private void Withdraw() => EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ENTERREIKIPOINT, LeaveArgs());

    // A pooled decoy is switched off and on as the player walks, so the arguments of its leave are kept with its
    // point and made again only when they no longer say [null, index, position id] of this view.
    private object[] LeaveArgs()
    {
        if (IsLeaveOf(m_leaveArgs)) return m_leaveArgs!;
        if (pointData is { } d && d.id == m_reikiPosID)
        {
            if (!IsLeaveOf(d.leaveArgs)) d.leaveArgs = [null!, m_reikiIndex, m_reikiPosID];
            return m_leaveArgs = d.leaveArgs!;
        }
        return m_leaveArgs = [null!, m_reikiIndex, m_reikiPosID];
    }

    private bool IsLeaveOf(object[]? args) => args is [null, int index, int pos] && index == m_reikiIndex && pos == m_reikiPosID;

    /// <summary>Forgets that the player is inside, so that the next stay announces the point again.</summary>
    public void Reset()
    {
        if (m_trigger != null && IsAlive(m_trigger)) m_trigger.isEnter = false;
    }

    /// <summary>The player explores this point.</summary>
    public void Explore()
    {
        if (IsNewbie || isStar)
        {
            explored = true;
            PlayReal(true);
            return;
        }
        if (!isReal)
        {
            PlayUnReal();
            return;
        }
        if (FeaturePlayer.Entity()?.luaAvatar is not { } lua || m_reikiIndex is < 0 or > ushort.MaxValue)
        {
            Log.Warning($"spirit point: point {m_reikiIndex} cannot be explored without the player's script avatar");
            return;
        }
        try
        {
            lua.exploreReiki((ushort)m_reikiIndex);
            Log.Info($"spirit point: exploreReiki({m_reikiIndex}) sent");
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"spirit point: exploreReiki failed in the entity script: {ex.Message}");
        }
    }

    private void OnExplored(object[] args)
    {
        if (args is not { Length: >= 2 }) return;
        ushort index;
        uint until;
        try
        {
            index = Convert.ToUInt16(args[0], CultureInfo.InvariantCulture);
            until = Convert.ToUInt32(args[1], CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            Log.Warning($"spirit point: an exploration answer that is not an index and a time is ignored ({ex.Message})");
            return;
        }
        if (index != m_reikiIndex || ServerNowS() >= until) return;
        explored = true;
        PlayReal(true);
    }

    /// <summary>Plays the reveal of a real point; <paramref name="needMsg"/> adds the result message.</summary>
    public void PlayReal(bool needMsg)
    {
        Withdraw();
        isAnim = true;
        Animator?.Play(ChangeTrue);
        var row = Row(m_reikiID);
        uint msg = needMsg ? MyUtils.Config.GetSheetUint("plunder_set", "changeTrue_messageID") : 0;
        StartRoutine(Result(row?.m_changeTrueTime ?? 0, msg));
    }

    /// <summary>Plays the reveal of a decoy.</summary>
    public void PlayUnReal()
    {
        Withdraw();
        Animator?.Play(ChangeFalse);
        var row = Row(m_reikiID);
        StartRoutine(Result(row?.m_changeFalseTime ?? 0, MyUtils.Config.GetSheetUint("plunder_set", "changeFalse_messageID")));
    }

    private IEnumerator Result(float delay, uint messageId)
    {
        yield return Wait.Seconds(delay);
        isAnim = false;
        if (messageId != 0) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [messageId]);
        Reset();
        if (!IsNewbie || FeaturePlayer.Entity()?.luaAvatar is not { } lua) yield break;
        try
        {
            lua.newbieReikiExplored();
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"spirit point: newbieReikiExplored failed in the entity script: {ex.Message}");
        }
    }
}
