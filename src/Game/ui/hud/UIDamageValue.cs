using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Entity;

namespace Game.Ui;

/// <summary>A damage number that keeps over its entity's hit point on screen while "Main" shows.</summary>
public sealed class UIDamageValue : Behaviour
{
    /// <summary>Where a number goes while its entity is behind the camera.</summary>
    public static readonly Vector3 OutOfSight = new(100000, 100000, 100000);

    public Camera? m_uiCamera;
    public ViewEntity? m_owner;
    public Transform? m_trans;
    public Transform? m_mainPoint;

    protected override void OnAwake()
    {
        m_trans = Transform;
        m_mainPoint = Transform.FindPath("Main");
    }

    public void Init(Camera? hudCamera, ViewEntity owner, Vector3 offset)
    {
        m_uiCamera = hudCamera;
        m_owner = owner;
        m_hit = HudOwner.HitPoint(owner);
        m_trans ??= Transform;
        m_mainPoint ??= Transform.FindPath("Main");
        if (m_mainPoint != null) m_mainPoint.LocalPosition = offset;
    }

    private Transform? m_hit;

    /// <summary>
    /// Over the hit point as the main camera sees it. The HUD canvas's world units are screen pixels in either
    /// screen mode, so the main camera's viewport point lands in the HUD camera's viewport when there is one, else
    /// on the whole screen.
    /// </summary>
    protected override void OnLateUpdate()
    {
        var main = MainCamera.Instance;
        if (!IsAlive(m_owner) || !IsAlive(main)) return;
        if (m_hit == null || !IsAlive(m_hit)) m_hit = HudOwner.HitPoint(m_owner);
        if (m_mainPoint == null || !IsAlive(m_mainPoint) || !m_mainPoint.Object.ActiveInTree) return;
        if (IsAlive(m_uiCamera))
        {
            var v = main.WorldToViewportPoint(m_hit.Position);
            var s = m_uiCamera.ViewportToScreenPoint(new Vector3(v.X, v.Y, 0));
            Transform.Position = v.Z >= 0 ? new Vector3(s.X, s.Y, 0) : OutOfSight;
            return;
        }
        var p = main.WorldToScreenPoint(m_hit.Position);
        Transform.Position = p.Z >= 0 ? new Vector3(p.X, p.Y, 0) : OutOfSight;
    }
}
