using Game.Config;
using Game.Entity;

namespace Game.Features;

/// <summary>
/// The trigger of a spirit-energy point: the player within the point's cast distance is announced to the point on
/// every entry, and again while standing in it once the point has let the last announcement go.
/// </summary>
public sealed class OnReikiPointTrigger : BaseTrigger
{
    public ViewReikiPoint? m_owner;

    private ViewReikiPoint? Owner => m_owner != null && IsAlive(m_owner) ? m_owner : m_owner = ParentView<ViewReikiPoint>();

    /// <summary>The point's cast distance, 1 when its row gives none.</summary>
    public static float CastDistance(int reikiId)
    {
        try
        {
            var (row, found) = ConfigDataMP.GetNPC_lingqiPoint((uint)reikiId);
            return found && row.m_castDistance != 0 ? row.m_castDistance : 1;
        }
        catch (ConfigTableUnavailableException)
        {
            return 1;
        }
    }

    // Our engine's trigger volumes are spheres and boxes; the point's upright capsule is its sphere of the same radius.
    protected override void SetInfo()
    {
        m_owner = ParentView<ViewReikiPoint>();
        BuildSphere(CastDistance(m_owner?.m_reikiID ?? 0));
        enableLeaveCheck_useUpdateTick = true;
    }

    protected override void OnPlayerEnter()
    {
        Owner?.OnPlayerTrigger(true);
        isEnter = true;
    }

    protected override void OnPlayerStay()
    {
        if (isEnter) return;
        Owner?.OnPlayerTrigger(true);
        isEnter = true;
    }

    public override void LeaveOperate()
    {
        if (!isEnter) return;
        Owner?.OnPlayerTrigger(false);
        isEnter = false;
    }
}
