using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// The trigger of a home-farm slot: the player standing at it is offered planting or harvesting in the own home,
/// and stealing a ripe crop in another player's home.
/// </summary>
public sealed class OnCropTrigger : BaseTrigger
{
    public ViewCrop? m_owner;
    public int slotId;

    /// <summary>The kind of space the player is in; replaceable for a test.</summary>
    public static Func<GameSceneDetailType> CurrentSpaceType { get; set; } = MyUtils.GetCurrentSpaceType;

    /// <summary>The game server's time in seconds; replaceable for a test.</summary>
    public static Func<long> ServerTimeS { get; set; } = KBEngineTime.GetServerRealTimeS;

    protected override void SetInfo()
    {
        m_owner = ParentView<ViewCrop>();
        slotId = m_owner?.m_crop?.slotId ?? 0;
        float farm = ConfigDataMP.Getkunkun_config()?.GetintVal("farmRadius") ?? 0;
        float sx = Transform.Parent?.LocalScale.X ?? 1;
        float radius = MathF.Max(farm - PlayerRadius(), 0);
        BuildSphere(sx != 0 ? radius / sx : radius);
        enableLeaveCheck_useUpdateTick = true;
    }

    /// <summary>What the slot offers now, or none when nothing is to be offered.</summary>
    public CropInteractiveStateEnum? CropState()
    {
        if (m_owner == null || !IsAlive(m_owner)) return null;
        var crop = m_owner.m_crop;
        bool ripe = crop is { cropId: not 0 } && m_owner.m_matureTime != 0 && m_owner.m_matureTime < ServerTimeS();
        return CurrentSpaceType() switch
        {
            GameSceneDetailType.OtherSmallWorld => ripe ? CropInteractiveStateEnum.steal : null,
            GameSceneDetailType.SelfSmallWorld => ripe ? CropInteractiveStateEnum.harvest : CropInteractiveStateEnum.plant,
            _ => null,
        };
    }

    private void Send(CropInteractiveStateEnum state) =>
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HOME_TOUCAI_AREACHANGE, [slotId, state]);

    private void SendCropState()
    {
        if (CropState() is { } state) Send(state);
    }

    protected override void OnPlayerEnter()
    {
        if (m_owner == null || !IsAlive(m_owner)) return;
        isEnter = true;
        SendCropState();
    }

    public override void LeaveOperate()
    {
        if (!isEnter) return;
        isEnter = false;
        Send(CropInteractiveStateEnum.none);
    }

    /// <summary>Offers the slot again to a player still inside (the crop changed).</summary>
    public override void ResetEnter()
    {
        if (isEnter && m_owner != null && IsAlive(m_owner)) SendCropState();
    }
}
