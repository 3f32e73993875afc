using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Drapes each enabled decal over the ground under its box: a grid over the box whose corners take the ground's
/// height below them (the nearest solid hit that is neither a character nor under the decal's own root), drawn
/// with the decal material's texture, tint and tiling, blended, tested against depth but not writing it.
/// </summary>
internal static class DecalDrawer
{
    private const int Cells = 12;
    private const float Lift = 0.03f; // keeps the decal off the ground it lies on
    private static readonly RayHit[] s_hits = new RayHit[8];
    private static readonly Vector3[] s_grid = new Vector3[(Cells + 1) * (Cells + 1)];

    public static void Draw(Camera cam)
    {
        var decals = DecalProjector.All;
        if (decals.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        try
        {
            for (int i = 0; i < decals.Count; i++)
            {
                var d = decals[i];
                if (!EngineObject.IsAlive(d) || !d.ActiveAndEnabled || (cam.CullingMask & (1 << d.Object.Layer)) == 0) continue;
                try { DrawOne(d); }
                catch (Exception ex) { Log.Exception(ex, $"Drawing the decal {d.Object.Name} failed; it is skipped"); }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.EnableDepthMask();
        }
    }

    private static void DrawOne(DecalProjector d)
    {
        var mat = d.Material;
        if (!EngineObject.IsAlive(mat)) return;
        var t = d.Transform;
        float half = d.OrthographicSize * MathF.Abs(t.WorldScale.X);
        if (!(half > 0)) return;
        // The box turns with the projector about the vertical only; it always looks straight down.
        var right = Flat(t.Right, Vector3.UnitX);
        var forward = Flat(t.Forward, Vector3.UnitZ);
        var centre = t.Position;
        var owner = t.Root;
        // A clip height (0 or none: no clip) keeps the decal off ground above it, as a wall or a ledge beside the caster.
        float clip = mat.HasProperty(DecalProjector.ClipHeight) && mat.GetFloat(DecalProjector.ClipHeight) is var c && c != 0 ? c : float.PositiveInfinity;
        for (int z = 0; z <= Cells; z++)
            for (int x = 0; x <= Cells; x++)
            {
                var p = centre + right * half * (x * 2f / Cells - 1) + forward * half * (z * 2f / Cells - 1);
                p.Y = GroundBelow(p, d.FarClip, owner, clip) + Lift;
                s_grid[z * (Cells + 1) + x] = p;
            }
        var st = mat.HasProperty(DecalProjector.MainTexST) ? mat.GetVector(DecalProjector.MainTexST) : new Vector4(1, 1, 0, 0);
        var tint = mat.HasProperty(DecalProjector.TintColor) ? mat.GetColor(DecalProjector.TintColor) : mat.GetColor("_Color");
        var tex = mat.GetTexture("_MainTex");
        Rlgl.SetTexture(EngineObject.IsAlive(tex) ? GpuResources.TextureOf(tex).Id : GpuResources.White.Id);
        // Quads, as rlgl's own textured drawing does: a change of mode would start a draw with the default texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(tint.R8, tint.G8, tint.B8, tint.A8);
        for (int z = 0; z < Cells; z++)
            for (int x = 0; x < Cells; x++)
            {
                Corner(x, z, st); Corner(x + 1, z, st); Corner(x + 1, z + 1, st); Corner(x, z + 1, st);
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static void Corner(int x, int z, Vector4 st)
    {
        var p = s_grid[z * (Cells + 1) + x];
        Rlgl.TexCoord2f(x / (float)Cells * st.X + st.Z, z / (float)Cells * st.Y + st.W);
        Rlgl.Vertex3f(p.X, p.Y, -p.Z); // our space is left-handed; the view mirrors z back
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0;
        return v.LengthSquared() > 1e-6f ? Vector3.Normalize(v) : fallback;
    }

    // From a little above the projector down to its far clip, ground above the clip height passed over; without
    // ground there, the projector's own height.
    private static float GroundBelow(Vector3 p, float far, Transform owner, float clip)
    {
        const float above = 2;
        var from = new Vector3(p.X, p.Y + above, p.Z);
        int n = Physics.CastRayAll(new Ray(from, -Vector3.UnitY), s_hits, far + above, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float best = float.NaN, bestDistance = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var h = s_hits[i];
            if (h.Collider is null or CharacterMover || h.Distance >= bestDistance) continue;
            if (ReferenceEquals(h.Collider.Transform.Root, owner) || h.Point.Y > clip) continue;
            best = h.Point.Y;
            bestDistance = h.Distance;
        }
        return float.IsNaN(best) ? p.Y : best;
    }
}
