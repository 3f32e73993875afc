/*
 * Casts a short ray downwards on every update and restyles the object's renderers only when the
 * result changes, with m_onGround carrying the last result to the next update.
 */
using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>A ground-check marker: white at scale 1 on the ground, its own colour at scale 5 in the air.</summary>
public sealed class RunnerChecker : Behaviour
{
    public Color m_color = Color.Red;
    private List<Renderer> m_renderers = new();
    private bool m_onGround;
    private bool m_first = true;

    protected override void OnStart() => m_renderers = Object.FindAllInTree<Renderer>();

    protected override void OnUpdate()
    {
        int ground = Layers.IndexOf("Ground");
        int mask = ground >= 0 ? 1 << ground : Navigation.NavUtility.GroundMask;
        // The ray starts 1 above the position and is 2 long, so it reaches 1 below it.
        bool hit = Physics.CastRay(new Ray(Transform.Position + Vector3.UnitY, -Vector3.UnitY), out _, 2f, mask);
        if (hit && (!m_onGround || m_first)) Show(Color.White, 1f);
        else if (!hit && m_onGround) Show(m_color, 5f);
        m_onGround = hit;
        m_first = false;
    }

    private void Show(Color color, float scale)
    {
        foreach (var r in m_renderers)
        {
            if (!EngineObject.IsAlive(r)) continue;
            if (r.Material is { } m) m.Color = color;
            r.Transform.LocalScale = new Vector3(scale);
        }
    }
}
