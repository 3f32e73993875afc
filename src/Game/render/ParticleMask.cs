using System.Numerics;
using Engine;

namespace Game.Render;

/// <summary>
/// Placed on a UI mask: clips the particle systems below it to the mask's rectangle, through the shared
/// materials of their renderers, so every user of such a material is clipped alike.
/// </summary>
public sealed class ParticleMask : Behaviour
{
    public List<Renderer> renderers = new();
    public float[] clipRect = new float[4];
    private Vector3[]? corners;

    protected override void OnUpdate()
    {
        if (Transform is not UiRect rect) return;
        if (renderers.Count == 0) Gather();
        var c = corners ??= new Vector3[4];
        rect.GetWorldCorners(c);
        // Bottom-left and top-right.
        float x0 = c[0].X, y0 = c[0].Y, x1 = c[2].X, y1 = c[2].Y;
        if (clipRect[0] == x0 && clipRect[1] == y0 && clipRect[2] == x1 && clipRect[3] == y1) return;
        if (renderers.Count == 0) return;
        clipRect[0] = x0;
        clipRect[1] = y0;
        clipRect[2] = x1;
        clipRect[3] = y1;
        var v = new Vector4(x0, y0, x1, y1);
        foreach (var r in renderers)
        {
            if (!IsAlive(r) || r.SharedMaterial is not { } m || !IsAlive(m)) continue;
            m.SetFloat(ShaderUtils.UseClipRectId, 1);
            m.SetVector(ShaderUtils.ClipRectId, v);
        }
    }

    // The renderers of the particle systems below the mask, hidden ones included.
    private void Gather()
    {
        foreach (var system in Object.FindAllInTree<ParticleSystem>(includeInactive: true))
            if (system.Object.Get<Renderer>() is { } r) renderers.Add(r);
    }
}
