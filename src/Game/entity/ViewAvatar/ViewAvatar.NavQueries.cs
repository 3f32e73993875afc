using System.Numerics;
using Engine;

namespace Game.Entity;

// Small questions and clean-ups of the navigation moves: the guide mode's menu rule, the move-angle tween and the
// corners of a path read without keeping them.
public partial class ViewAvatar
{
    /// <summary>The lock-target blending's move-angle tween while one runs.</summary>
    public Tween? m_moveAngleTween;

    /// <summary>A navigation start closes the main menu unless the player follows an NPC guide.</summary>
    public bool NeedCloseMenuPanelBeginNavigation() =>
        ((ViewEntityManager.Instance?.PlayerEntity?.avatarGuideState ?? m_entity?.avatarGuideState ?? 0) & 1) == 0;

    /// <summary>Kills the move-angle tween; the field keeps the dead tween.</summary>
    public void ClearMoveAngleTween() => m_moveAngleTween?.Stop();

    /// <summary>Reads up to <paramref name="cornerNum"/> corners of the path into a scratch array; nothing is kept.</summary>
    public void GetNonAllocPathCorner(NavPath? path, Vector3 des, int cornerNum)
    {
        if (path == null || cornerNum <= 0) return;
        Span<Vector3> scratch = cornerNum <= 64 ? stackalloc Vector3[cornerNum] : new Vector3[cornerNum];
        var corners = path.Corners;
        corners[..Math.Min(corners.Length, cornerNum)].CopyTo(scratch);
    }
}
