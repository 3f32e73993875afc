/*
 * Covers a plane in world space with a square grid of cells and hides those the pointer is dragged
 * over. OnStart sizes and places the grid from the main camera; OnUpdate then turns each pointer
 * move into cell indices through DrawerUtility, and Wipe deactivates them. Both sides share the
 * start corner, cell size and range, so changing one after OnStart shifts the hits away from the
 * cells drawn.
 */
using System.Numerics;
using Engine;
using Game.Cameras;

namespace Game.Features;

/// <summary>
/// A scratch-off grid: <see cref="m_range"/> × <see cref="m_range"/> cells of the packaged "Plane" template in front
/// of the main camera, each wiped away (deactivated) where the held pointer passes.
/// </summary>
public sealed class EraseDrawer : Behaviour
{
    public const string PlaneTemplate = "Plane";

    /// <summary>
    /// Indexed [i][j], i along x and j along y; stays empty when OnStart returns early.
    /// </summary>
    public List<List<SceneObject>> m_canvas = new();
    public float m_startx;
    public float m_starty;
    public float m_scale;
    /// <summary>
    /// Last handled pointer position in pixels; zero means no stroke is under way.
    /// </summary>
    public Vector3 m_lastPos;
    public int m_range = 100;
    public float m_fixedPosz = 10;

    protected override void OnStart()
    {
        var template = BuiltinResources.Load<ObjectTemplate>(PlaneTemplate);
        if (template == null)
        {
            Log.Error($"scratch-off grid: the packaged template \"{PlaneTemplate}\" is missing; nothing to scratch");
            return;
        }
        if (m_range <= 0) return;
        var cam = MainCamera.Instance;
        float d = 1;
        // Degrees times π/360 is half the angle in radians, so this is a hundredth of the view's
        // extent at the plane: distance 10 and 60° give about 0.115, with the corner at −5.77.
        if (cam != null)
            d = MathF.Abs((cam.Transform.Position.Z - m_fixedPosz) * MathF.Tan(cam.FieldOfView * MathF.PI / 360) * 2) / 100;
        m_scale = d;
        m_startx = m_starty = -50 * d;
        for (int i = 0; i < m_range; i++)
        {
            var column = new List<SceneObject>(m_range);
            m_canvas.Add(column);
            for (int j = 0; j < m_range; j++)
            {
                var cell = SceneObject.Instantiate(template);
                cell.Name = i + "-" + j;
                column.Add(cell);
                cell.Transform.Position = new Vector3(d * i + m_startx, d * j + m_starty, m_fixedPosz);
                cell.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0, -MathF.PI / 2, 0);
                cell.Transform.LocalScale = new Vector3(0.1f * d);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!Input.Mouse.IsDown(MouseButton.Left))
        {
            // Forgetting the position keeps the next press from wiping a line from the old release
            // point.
            m_lastPos = Vector3.Zero;
            return;
        }
        var p = new Vector3(Input.Mouse.Position, 0);
        if ((p - m_lastPos).Length() < m_scale) return;
        if (m_lastPos == Vector3.Zero)
        {
            DrawerUtility.ScreenToCanvas(new Vector2(p.X, p.Y), m_fixedPosz, m_startx, m_starty, m_scale, out int i, out int j, m_range);
            Wipe(i, j);
        }
        else
        {
            // The path omits its end pixel, which starts the next segment.
            foreach (var cell in DrawerUtility.GetNodesPath(new Vector2(m_lastPos.X, m_lastPos.Y), new Vector2(p.X, p.Y), m_fixedPosz,
                         m_startx, m_starty, m_scale, m_range))
                Wipe(cell.i, cell.j);
        }
        m_lastPos = p;
    }

    private void Wipe(int i, int j)
    {
        // The casts turn negative indices into huge ones, so one comparison rejects both ends, and
        // an empty grid too.
        if ((uint)i >= (uint)m_canvas.Count || (uint)j >= (uint)m_canvas[i].Count) return;
        var cell = m_canvas[i][j];
        if (IsAlive(cell)) cell.Activate(false);
    }
}
