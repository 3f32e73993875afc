/*
 * Builds the scenery models by running a shape callback against a fresh mesh builder and then
 * copying the builder's lists into a MeshData. Boxes, prisms, cones and bipyramids all break down
 * into single triangles, and one method appends the vertices and works out their normals and both
 * UV sets. Vertices are not shared between triangles, which gives the flat shading and lets the
 * index list simply count upwards. The order of corners decides which way a face's normal points,
 * so it matters in every call.
 */
using System.Numerics;
using Engine;

namespace ContentGen.World;

/// <summary>
/// The world's models, built from flat-shaded triangles. Round shapes use an eight-sided table of literal
/// constants instead of trigonometry, so the bytes do not depend on the machine's maths library.
/// </summary>
public static class WorldMeshes
{
    private const float R = 0.70710677f;
    /// <summary>
    /// Unit circle points 45° apart, running from +x towards +z; R is √½, so R² + R² = 1. The round
    /// shapes rely on this direction for outward normals, so reversing the table would turn them
    /// inside out.
    /// </summary>
    private static readonly (float x, float z)[] s_ring = [(1, 0), (R, R), (0, 1), (-R, R), (-1, 0), (-R, -R), (0, -1), (R, -R)];

    /// <summary>
    /// The prism has no caps, but its open top at y = 3.2 lies inside the crown's lower cone, which
    /// starts at 2.2 and is still about 1.7 wide in radius there.
    /// </summary>
    public static MeshData TreeTrunk() => Build("tree_trunk", b => b.Prism(Vector3.Zero, 0.35f, 0.25f, 3.2f));

    public static MeshData TreeCrown() => Build("tree_crown", b =>
    {
        b.Cone(new Vector3(0, 2.2f, 0), 2.4f, 3.6f);
        b.Cone(new Vector3(0, 4.4f, 0), 1.7f, 3.2f);
    });

    public static MeshData Bush() => Build("bush", b => b.Bipyramid(new Vector3(0, 0.5f, 0), 1.3f, 1.1f, 0.5f));

    public static MeshData GrassClump() => Build("grass_clump", b =>
    {
        b.Quad(new Vector3(-0.6f, 0, 0), new Vector3(0.6f, 0, 0), new Vector3(0.6f, 0.8f, 0), new Vector3(-0.6f, 0.8f, 0));
        b.Quad(new Vector3(0, 0, -0.6f), new Vector3(0, 0, 0.6f), new Vector3(0, 0.8f, 0.6f), new Vector3(0, 0.8f, -0.6f));
    });

    public static MeshData HouseWalls() => Build("house_walls", b => b.Box(new Vector3(0, 2, 0), new Vector3(4, 2, 3)));

    /// <summary>
    /// The eaves sit at the wall top, y = 4, and reach 0.5 beyond the walls on each side: 4.5
    /// against 4 and 3.5 against 3. Changing the walls means changing these numbers too.
    /// </summary>
    public static MeshData HouseRoof() => Build("house_roof", b =>
    {
        // A gable roof over the 8 × 6 walls, ridge along x.
        Vector3 a = new(-4.5f, 4, -3.5f), c = new(4.5f, 4, -3.5f), d = new(4.5f, 4, 3.5f), e = new(-4.5f, 4, 3.5f);
        Vector3 r0 = new(-4.5f, 6.5f, 0), r1 = new(4.5f, 6.5f, 0);
        b.Quad(a, c, r1, r0);
        b.Quad(d, e, r0, r1);
        b.Tri(c, d, r1);
        b.Tri(e, a, r0);
    });

    /// <summary>
    /// The lower tip lies at 0.4 − 0.9 × 0.6 = −0.14, slightly below the model's ground level.
    /// </summary>
    public static MeshData Rock() => Build("rock", b => b.Bipyramid(new Vector3(0, 0.4f, 0), 1.6f, 1.4f, 0.9f));

    public static MeshData Lamp() => Build("lamp", b =>
    {
        b.Box(new Vector3(0, 1.8f, 0), new Vector3(0.08f, 1.8f, 0.08f));
        b.Box(new Vector3(0, 3.75f, 0), new Vector3(0.3f, 0.2f, 0.3f));
    });

    /// <summary>A bridge of <paramref name="length"/> along x: deck, rails and three pairs of piers down to <paramref name="pierDepth"/>.</summary>
    public static MeshData Bridge(float length, float pierDepth) => Build("bridge", b =>
    {
        // Boxes take half sizes. For a length of 150 this is 75, which puts the piers at x = −45,
        // 0 and 45.
        float h = length / 2;
        b.Box(new Vector3(0, 0, 0), new Vector3(h, 0.4f, 3));
        // The rails span y 0.4 to 1.6, so they start exactly on the deck's top face.
        b.Box(new Vector3(0, 1, -2.8f), new Vector3(h, 0.6f, 0.15f));
        b.Box(new Vector3(0, 1, 2.8f), new Vector3(h, 0.6f, 0.15f));
        foreach (float x in new[] { -h * 0.6f, 0f, h * 0.6f })
            foreach (float z in new[] { -2.2f, 2.2f })
                b.Box(new Vector3(x, -pierDepth / 2, z), new Vector3(0.6f, pierDepth / 2, 0.6f));
    });

    /// <summary>A far stand of trees: one tall cone on a low base, for the far layers.</summary>
    public static MeshData Silhouette() => Build("silhouette", b =>
    {
        // The two cones overlap: their centres are about 7.2 apart, while their radii are 9 and 6.
        b.Cone(new Vector3(0, 0, 0), 9, 16);
        b.Cone(new Vector3(6, 0, 4), 6, 11);
    });

    internal static MeshData Build(string name, Action<MeshBuilder> shape)
    {
        var b = new MeshBuilder();
        shape(b);
        return b.ToMesh(name);
    }

    internal sealed class MeshBuilder
    {
        private readonly List<Vector3> m_pos = new(), m_normals = new();
        private readonly List<Vector2> m_uv = new(), m_uv2 = new();

        public void Tri(Vector3 a, Vector3 b, Vector3 c)
        {
            // With a = (0,0,0), b = (0,0,1) and c = (1,0,0) the normal is +y; swapping two corners
            // flips it.
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            // The cross product's length is twice the triangle's area. A triangle with almost none
            // gets an upward normal, as dividing by zero would store NaN.
            n = len > 1e-12f ? n / len : Vector3.UnitY;
            foreach (var p in new[] { a, b, c })
            {
                m_pos.Add(p);
                m_normals.Add(n);
                // Adding x and z lets walls along either axis share one mapping, with one UV unit
                // per world unit. On a level face the second coordinate is constant.
                m_uv.Add(new Vector2(p.X + p.Z, p.Y));
                // A projection from above that maps −10..10 to 0..1, so x = 5 gives 0.75. Points
                // above one another get the same value.
                m_uv2.Add(new Vector2(p.X * 0.05f + 0.5f, p.Z * 0.05f + 0.5f));
            }
        }

        public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            // The split runs along a–c. Corners must go round the outline in order and lie in one
            // plane, or the halves overlap or get different normals.
            Tri(a, b, c);
            Tri(a, c, d);
        }

        public void Box(Vector3 centre, Vector3 half)
        {
            // Signs of ±1 pick a corner. Each face below lists its corners so that the normal
            // points outward: the first one, at −z, gives (0, 0, −1).
            Vector3 P(float x, float y, float z) => centre + new Vector3(x * half.X, y * half.Y, z * half.Z);
            Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1));
            Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1));
            Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1));
            Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1));
            Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1));
            Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));
        }

        public void Prism(Vector3 baseCentre, float bottom, float top, float height)
        {
            for (int i = 0; i < 8; i++)
            {
                var (x0, z0) = s_ring[i];
                var (x1, z1) = s_ring[(i + 1) % 8];
                // Only the sides are made; both ends stay open.
                Quad(baseCentre + new Vector3(x0 * bottom, 0, z0 * bottom), baseCentre + new Vector3(x0 * top, height, z0 * top),
                    baseCentre + new Vector3(x1 * top, height, z1 * top), baseCentre + new Vector3(x1 * bottom, 0, z1 * bottom));
            }
        }

        public void Cone(Vector3 baseCentre, float radius, float height)
        {
            var apex = baseCentre + new Vector3(0, height, 0);
            for (int i = 0; i < 8; i++)
            {
                var (x0, z0) = s_ring[i];
                var (x1, z1) = s_ring[(i + 1) % 8];
                var a = baseCentre + new Vector3(x0 * radius, 0, z0 * radius);
                var b = baseCentre + new Vector3(x1 * radius, 0, z1 * radius);
                Tri(a, apex, b);
                // The base is closed by a fan around its centre, with the corners reversed so that
                // it faces down.
                Tri(b, baseCentre, a);
            }
        }

        public void Bipyramid(Vector3 centre, float rx, float rz, float h)
        {
            var top = centre + new Vector3(0, h, 0);
            // The lower half is flatter: with h = 0.9 the tip is 0.54 below the centre.
            var bottom = centre - new Vector3(0, h * 0.6f, 0);
            for (int i = 0; i < 8; i++)
            {
                var (x0, z0) = s_ring[i];
                var (x1, z1) = s_ring[(i + 1) % 8];
                // Alternate radii make the outline uneven, like a stone or a shrub.
                float k0 = i % 2 == 0 ? 1 : 0.8f, k1 = i % 2 == 0 ? 0.8f : 1;
                // The radius used for corner i + 1 must equal the one the next pass uses for its
                // first corner, or the outline would tear. That holds because the ring has an even
                // number of points: pass 7 ends with factor 1, as pass 0 begins.
                var a = centre + new Vector3(x0 * rx * k0, 0, z0 * rz * k0);
                var b = centre + new Vector3(x1 * rx * k1, 0, z1 * rz * k1);
                Tri(a, top, b);
                Tri(b, bottom, a);
            }
        }

        /// <summary>
        /// The four lists grow together, one entry per corner, so the arrays match in length and
        /// each run of three indices is one triangle.
        /// </summary>
        public MeshData ToMesh(string name) => new()
        {
            Name = name,
            Positions = m_pos.ToArray(),
            Normals = m_normals.ToArray(),
            UV = m_uv.ToArray(),
            UV2 = m_uv2.ToArray(),
            Triangles = Enumerable.Range(0, m_pos.Count).ToArray(),
        };
    }
}
