using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Ui;
using Game.Util;

namespace Game.Features;

/// <summary>
/// The solid box round a ground building in a home under attack: where the player runs into it, the wall-hit
/// effect shows on that side for half a second.
/// </summary>
public sealed class HomeBuildingBarrier : Behaviour
{
    public const string WallFxKey = "innerWorldWallInteractionFx";
    private const float ShowSeconds = 0.5f;

    public Transform? m_fxRoot;
    public uint m_fxId;

    protected override void OnAwake()
    {
        try
        {
            m_fxId = (uint)Math.Max(0, ConfigDataMP.Getconst_const()?.GetintVal(WallFxKey) ?? 0);
            var (row, found) = ConfigDataMP.Getfx_fx(m_fxId);
            if (!found || DropItemController.ResolveAsset(row.m_fileName) is not { } path) return;
            DoraZaduBuildingManager.TemplateLoader(path, OnFxLoaded);
        }
        catch (ConfigTableUnavailableException)
        {
            // Without the tables the barrier stays solid and shows nothing.
        }
    }

    private void OnFxLoaded(object? asset)
    {
        if (!IsAlive(this)) return;
        SceneObject? fx = asset switch
        {
            ObjectTemplate t => SceneObject.Instantiate(t, Transform),
            SceneObject o when IsAlive(o) => SceneObject.Instantiate(o, Transform),
            _ => null,
        };
        if (fx == null) return;
        fx.Transform.LocalPosition = Vector3.Zero;
        var s = Transform.LocalScale;
        fx.Transform.LocalScale = new Vector3(1 / s.X, 1 / s.Y, 1 / s.Z);
        fx.Activate(false);
        var hide = fx.Add<DelayCallByTime>();
        hide.time = ShowSeconds;
        hide.callback = o => o.Activate(false);
        m_fxRoot = fx.Transform;
    }

    /// <summary>The player's mover ran into the barrier at <paramref name="hitPoint"/>: the effect shows on the side that was hit.</summary>
    public void OnPlayerHit(Vector3 hitPoint, float playerY)
    {
        if (m_fxRoot == null || !IsAlive(m_fxRoot)) return;
        var (offset, yaw) = HitSide(Transform.Position, hitPoint, Transform.LocalScale);
        var e = m_fxRoot.LocalEulerAngles;
        m_fxRoot.LocalEulerAngles = new Vector3(e.X, yaw, e.Z);
        var at = Transform.Position + offset;
        m_fxRoot.Position = new Vector3(at.X, playerY + 0.5f, at.Z);
        m_fxRoot.Object.Activate(false);
        m_fxRoot.Object.Activate(true);
    }

    /// <summary>The side of the box facing a hit point on the x-z plane: its offset from the centre and the effect's yaw.</summary>
    public static (Vector3 Offset, float Yaw) HitSide(Vector3 barrier, Vector3 hit, Vector3 scale)
    {
        var d = new Vector2(barrier.X - hit.X, barrier.Z - hit.Z);
        float a = d == Vector2.Zero ? 0 : MathF.Acos(Math.Clamp(d.Y / d.Length(), -1, 1)) * 180 / MathF.PI;
        if (barrier.X < hit.X) a = 360 - a;
        if (a < 45 || a >= 315) return (new Vector3(0, 0, -scale.Z / 2), 0);
        if (a < 135) return (new Vector3(-scale.X / 2, 0, 0), 90);
        if (a < 225) return (new Vector3(0, 0, scale.Z / 2), 180);
        return (new Vector3(scale.X / 2, 0, 0), 270);
    }
}
