/*
 * LoadMap turns a position into a cell, lists the wanted cells around it, destroys loaded cells
 * that are no longer wanted and creates the new ones under a shared root. All of this state is
 * static, so callers need no instance. Cells are tracked by object name alone, in
 * m_curLoadedNodeName, and the last cell is remembered so that movement inside one cell costs
 * little.
 */
using System.Globalization;
using Engine;

namespace Game.Tools;

/// <summary>
/// Loads and unloads the 3 × 3 cells of the small test world round a position; each cell is a template of the
/// built-in resources named "_bigworld_X_Z". The artists' movement controllers call it while <see cref="Enable"/> is set.
/// </summary>
public sealed class BigWorldTestLoader : Behaviour
{
    public const float worldWidth = 400, worldLength = 400, nodeWidth = 50, nodeLength = 50;
    public const string NodeRootNamePrefix = "_bigworld_";
    public const string TemplateFolder = "Assets/Res/art/scenes/testworld/";

    public static readonly int m_worldWidthNumber = (int)MathF.Ceiling(worldWidth / nodeWidth);
    public static readonly int m_worldLengthNumber = (int)MathF.Ceiling(worldLength / nodeLength);

    public static Transform? mapRootTransform;
    public static bool Enable = true;
    public static readonly List<string> m_curLoadedNodeName = new();
    /// <summary>
    /// Cells named here are neither loaded nor unloaded by LoadMap.
    /// </summary>
    public static readonly List<string> m_omitList = new();
    public static int m_lastX = -100, m_lastY = -100;

    /// <summary>Makes a cell's object when its template is missing (ours: the test world's stand-in cells).</summary>
    public static Func<string, SceneObject?>? MissingCell { get; set; }

    protected override void OnStart()
    {
        m_curLoadedNodeName.Clear();
        m_omitList.Clear();
    }

    public static void LoadMap(System.Numerics.Vector3 playerPos)
    {
        var tagged = SceneObject.FindByTag("BigWorldMapRoot");
        // A tagged root in the scene wins; otherwise the earlier root is kept while it is alive,
        // and a new one is made if not.
        if (tagged != null) mapRootTransform = tagged.Transform;
        else if (mapRootTransform == null || !EngineObject.IsAlive(mapRootTransform)) mapRootTransform = new SceneObject("BigWorldMapRoot").Transform;

        // Cells count from 1: X = 120 gives ceiling(2.4) = 3, so columns 2 to 4 are wanted. At X =
        // 0 the centre is 0 and column 1 alone passes the range check below.
        int cx = (int)MathF.Ceiling(playerPos.X / nodeWidth), cz = (int)MathF.Ceiling(playerPos.Z / nodeLength);
        if (cx == m_lastX && cz == m_lastY) return;
        m_lastX = cx;
        m_lastY = cz;

        var wanted = new List<string>();
        for (int x = cx - 1; x <= cx + 1; x++)
        {
            for (int z = cz - 1; z <= cz + 1; z++)
            {
                if (x < 1 || x > m_worldWidthNumber || z < 1 || z > m_worldLengthNumber) continue;
                string name = string.Format(CultureInfo.InvariantCulture, "{0}{1}_{2}", NodeRootNamePrefix, x, z);
                if (!m_omitList.Contains(name)) wanted.Add(name);
            }
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = m_curLoadedNodeName.Count - 1; i >= 0; i--)
        {
            string name = m_curLoadedNodeName[i];
            if (wanted.Contains(name) || m_omitList.Contains(name)) continue;
            if (SceneObject.FindByName(name) is { } o) EngineObject.Destroy(o);
            m_curLoadedNodeName.RemoveAt(i);
        }
        foreach (var name in wanted)
        {
            if (m_curLoadedNodeName.Contains(name)) continue;
            // Recorded before loading, so a cell that cannot be made is not tried again until it
            // has gone out of range.
            m_curLoadedNodeName.Add(name);
            SceneObject? cell = Assets.Load<ObjectTemplate>(TemplateFolder + name + AssetPaths.TemplateExtension) is { } t
                ? SceneObject.Instantiate(t, mapRootTransform)
                : MissingCell?.Invoke(name);
            if (cell == null) continue;
            cell.Transform.SetParent(mapRootTransform, true);
            // The unloading step finds the object by this name, so it must equal the recorded one.
            cell.Name = name;
        }
    }

    /// <summary>
    /// Forgets the loaded names without destroying their objects. The last cell goes back to -100,
    /// far outside the grid, so the next LoadMap near the world does a full pass.
    /// </summary>
    public static void ClearMapInfo()
    {
        m_curLoadedNodeName.Clear();
        m_lastX = -100;
        m_lastY = -100;
    }
}
