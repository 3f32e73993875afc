/*
 * Sets up and drives a test of BigWorldTestLoader. Build clears the loader's map info, installs
 * the MissingCell callback that turns a cell name into a tinted plane, then adds the component.
 * From there each update passes a moving position to LoadMap and prints the loaded cell names.
 */
using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>The small test world: a marker walks across the 8 by 8 cells and the loader keeps the 3 by 3 round it.</summary>
public sealed class SmallWorldScene : Behaviour
{
    private float m_t;

    public static void Build()
    {
        BigWorldTestLoader.ClearMapInfo();
        BigWorldTestLoader.MissingCell = name =>
        {
            var parts = name[BigWorldTestLoader.NodeRootNamePrefix.Length..].Split('_');
            if (parts.Length != 2 || !int.TryParse(parts[0], out int x) || !int.TryParse(parts[1], out int z)) return null;
            var cell = new SceneObject(name);
            // Cells are 50 apart: x = 1 gives 0.5 * 50 - 200 = -175, and x = 8 gives 175.
            cell.Transform.Position = new Vector3((x - 0.5f) * 50 - 200, 0.05f, (z - 0.5f) * 50 - 200);
            cell.Add<MeshRenderer>().SharedMesh = Mesh.Plane(48, 4);
            float shade = ((x + z) % 2 == 0) ? 0.35f : 0.55f;
            cell.Get<MeshRenderer>()!.SharedMaterial = TestScenes.Tinted(name, new Color(shade, 0.6f, shade));
            return cell;
        };
        new SceneObject("SmallWorld").Add<SmallWorldScene>();
    }

    protected override void OnUpdate()
    {
        m_t += GameTime.Delta;
        // The remainder is taken before the sum, so x runs from 30 to just under 370 and starts
        // again every 17 seconds (340 / 20).
        var pos = new Vector3(30 + m_t * 20 % 340, 0, 200);
        if (BigWorldTestLoader.Enable) BigWorldTestLoader.LoadMap(pos);
        ImmediateGui.Label(new Rect(20, 20, 600, 24), $"cells: {string.Join(" ", BigWorldTestLoader.m_curLoadedNodeName)}");
    }
}
