/*
 * Offers independent static helpers for examining a running scene. ColorLOD walks the active
 * scene's roots and tints renderers by detail level, and m_isLodColored records that this was
 * done. DebugLine and DebugPoint share DebugShape, which builds an object with its own mesh and
 * material. The layer helpers treat an int as 32 flags, one per layer. GetCellColoredTexture
 * splits its filling among pool threads but creates and uploads the texture on the caller's
 * thread.
 */
using System.Numerics;
using Engine;

namespace Game.Util;

/// <summary>Helpers for inspecting the running world: LOD tints, debug lines and points, overlap and layer-mask queries, a test texture.</summary>
public static class CommonRuntimeUtility
{
    public static bool m_isLodColored;

    private static readonly Color[] LodTints =
    {
        new(1, 0, 0, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
        new(0, 1, 0, 1),
        new(0.5f, 0.5f, 0.5f, 1),
    };

    public static void ColorLOD()
    {
        m_isLodColored = true;
        foreach (var root in SceneSystem.Active.GetRoots()) ColorLOD(root);
    }

    public static void ColorLOD(SceneObject root)
    {
        if (!EngineObject.IsAlive(root)) return;
        foreach (var group in root.FindAllInTree<LodGroup>())
        {
            var levels = group.GetLods();
            for (int j = 0; j < levels.Length; j++)
            {
                // Levels past the fourth share the last tint: level 5 uses index 3. The colour
                // replaced is not kept.
                var tint = LodTints[Math.Min(j, LodTints.Length - 1)];
                foreach (var r in levels[j].Renderers ?? Array.Empty<Renderer?>())
                {
                    if (!EngineObject.IsAlive(r)) continue;
                    foreach (var m in r.Materials)
                        if (EngineObject.IsAlive(m)) m.SetColor("_Color", tint);
                }
            }
        }
    }

    /// <summary>Corner 0 is the lower-left and corner 2 the upper-right of each rectangle; touching counts as overlap.</summary>
    public static bool IsQuadOverlap(Vector2[] cornorsA, Vector2[] cornorsB)
    {
        var aMin = cornorsA[0];
        var aMax = cornorsA[2];
        var bMin = cornorsB[0];
        var bMax = cornorsB[2];
        // The rectangles are apart as soon as one axis shows a gap, so overlap needs both axes to
        // meet.
        return !(aMax.X < bMin.X || aMin.X > bMax.X || aMax.Y < bMin.Y || aMin.Y > bMax.Y);
    }

    public static SceneObject DebugLine(Vector3 start, Vector3 end, string name) => DebugShape(name, new[] { start, end }, MeshTopology.Lines);

    public static SceneObject DebugPoint(Vector3 pos, string name) => DebugShape(name, new[] { pos }, MeshTopology.Points);

    private static SceneObject DebugShape(string name, Vector3[] points, MeshTopology topology)
    {
        var go = new SceneObject(name);
        var mesh = new Mesh(name) { Vertices = points };
        // Uses the points in order, so two points form one line.
        mesh.SetIndices(Enumerable.Range(0, points.Length).ToArray(), topology);
        var r = go.Add<MeshRenderer>();
        r.SharedMesh = mesh;
        r.SharedMaterial = new Material(Shaders.ByName("Mobile/Diffuse"));
        return go;
    }

    /// <summary>
    /// Distances of 2 before and 3 now give 1.5. A zero earlier distance gives infinity, or NaN
    /// when both are zero.
    /// </summary>
    public static float GetScale(Vector3 lastStart, Vector3 lastEnd, Vector3 newStart, Vector3 newEnd) =>
        Vector3.Distance(newStart, newEnd) / Vector3.Distance(lastStart, lastEnd);

    public static int GetCollisionLayers(int srcLayer)
    {
        int mask = 0;
        // Layers without a name are left out. Colliding with layers 0 and 3 gives 1 + 8 = 9, and
        // layer 31 makes the mask negative.
        for (int l = 0; l < 32; l++)
            if (Layers.NameOf(l).Length > 0 && !CollisionMatrix.IsIgnored(srcLayer, l)) mask |= 1 << l;
        return mask;
    }

    /// <summary>
    /// Appends in ascending order without clearing the list: a mask of 9 adds 0 and 3.
    /// </summary>
    public static void MaskToLayers(int mask, List<int> layers)
    {
        for (int i = 0; i < 32; i++)
            if ((mask & (1 << i)) != 0) layers.Add(i);
    }

    /// <summary>
    /// A texture of cell rows, odd rows (1, 1, 1, 0.5) and even rows (0, 1, 1, 0.5), filled by four thread-pool
    /// workers that each take a quarter of the cell rows, worker k from row yCount × k / 4; the caller blocks until all four have published their flag.
    /// Cell sizes below one are refused (logged, null).
    /// </summary>
    public static Texture2D? GetCellColoredTexture(int texWidth, int texHeight, int totalWidth, int totalHeight, int cellWidth, int cellHeight)
    {
        // Totals of at least one cell keep yCount at 1 or more, which the divisions by it below
        // rely on.
        if (cellWidth < 1 || cellHeight < 1 || texWidth < 1 || texHeight < 1 || totalWidth < cellWidth || totalHeight < cellHeight)
        {
            Log.Error($"GetCellColoredTexture: sizes ({texWidth}×{texHeight}, total {totalWidth}×{totalHeight}, cell {cellWidth}×{cellHeight}) are refused.");
            return null;
        }
        var tex = new Texture2D(texWidth, texHeight);
        var colors = new Color[texWidth * texHeight];
        int yCount = totalHeight / cellHeight;
        var done = new int[4];
        for (int k = 0; k < 4; k++)
        {
            // A copy for the lambda, which would otherwise share k with the loop and might read a
            // later value.
            int worker = k;
            ThreadPool.QueueUserWorkItem(_ =>
            {
                try
                {
                    // Multiplying before dividing leaves no gap or overlap: 10 rows split at 0, 2,
                    // 5, 7 and 10. The workers write separate parts of colors, so no lock is
                    // needed.
                    for (int row = yCount * worker / 4; row < yCount * (worker + 1) / 4; row++)
                    {
                        var c = row % 2 == 1 ? new Color(1, 1, 1, 0.5f) : new Color(0, 1, 1, 0.5f);
                        // Neighbouring rows share a bound, so the height is fully covered: 100
                        // pixels in 3 rows split at 33 and 66. With more rows than pixels, some
                        // rows are empty.
                        int y0 = row * texHeight / yCount, y1 = (row + 1) * texHeight / yCount;
                        for (int y = y0; y < y1; y++)
                            for (int x = 0; x < texWidth; x++) colors[y * texWidth + x] = c;
                    }
                }
                finally { Volatile.Write(ref done[worker], 1); }
            });
        }
        // The volatile reads pair with the workers' volatile writes: once a flag is seen, the
        // colours written before it are visible too, so SetPixels must stay after this wait.
        var spin = new SpinWait();
        while (Volatile.Read(ref done[0]) + Volatile.Read(ref done[1]) + Volatile.Read(ref done[2]) + Volatile.Read(ref done[3]) < 4) spin.SpinOnce();
        tex.SetPixels(colors);
        tex.Apply();
        return tex;
    }
}
