using System.Numerics;
using Engine;
using Game.Cameras;

namespace Game.Features;

/// <summary>
/// A free-hand outline: while the primary button is held the pointer's path shows as lines on the packaged
/// "Paper" material; on release the outline becomes a filled shape in the same mesh. It runs the application at
/// 10 frames a second while it lives and gives the previous frame rate back when it goes.
/// </summary>
public sealed class LineDrawer : Behaviour
{
    public const string PaperMaterial = "Paper";
    public const int DrawingFrameRate = 10;

    public Mesh? m_mesh;
    public List<Vector3> m_verts = new();
    public Vector3 m_lastPos;
    public SceneObject? m_bursh;
    public Material? m_material;
    public bool m_start;
    public float m_threshold = 5;
    public float m_maxx, m_minx, m_miny, m_maxy;

    private int m_previousFrameRate;
    private bool m_frameRateTaken;

    protected override void OnStart()
    {
        m_mesh = new Mesh("Line");
        UpdateMesh();
        m_previousFrameRate = GameTime.TargetFrameRate;
        m_frameRateTaken = true;
        GameTime.TargetFrameRate = DrawingFrameRate;
    }

    protected override void OnDestroyed()
    {
        // The drawing's frame rate ends with the drawing.
        if (m_frameRateTaken && GameTime.TargetFrameRate == DrawingFrameRate) GameTime.TargetFrameRate = m_previousFrameRate;
        m_frameRateTaken = false;
        if (IsAlive(m_bursh)) Destroy(m_bursh);
    }

    protected override void OnUpdate()
    {
        if (Input.Mouse.Pressed(MouseButton.Left))
        {
            m_verts.Clear();
            m_start = true;
        }
        else if (Input.Mouse.Released(MouseButton.Left))
        {
            m_start = false;
            if (m_mesh != null) DrawerUtility.OptimizedGenerateShape(m_mesh, m_verts);
            return;
        }
        if (!m_start) return;
        var p = new Vector3(Input.Mouse.Position, 0);
        if (p == m_lastPos || (p - m_lastPos).Length() < m_threshold) return;
        m_lastPos = p;
        var cam = MainCamera.Instance;
        if (cam == null) return;
        m_verts.Add(cam.ScreenToWorldPoint(new Vector3(p.X, p.Y, cam.Near)));
        UpdateMesh();
    }

    private void UpdateMesh()
    {
        if (m_mesh == null) return;
        if (!IsAlive(m_bursh))
        {
            m_material = BuiltinResources.Load<Material>(PaperMaterial);
            if (m_material == null) Log.Error($"outline drawer: the packaged material \"{PaperMaterial}\" is missing; the lines show without it");
            m_bursh = new SceneObject("LineBrush");
            var renderer = m_bursh.Add<MeshRenderer>();
            renderer.SharedMesh = m_mesh;
            if (m_material != null) renderer.SharedMaterial = m_material;
        }
        int n = m_verts.Count;
        if (n > 1)
        {
            if (m_material != null) m_material.Color = Color.White;
            DrawerUtility.ClearMesh(m_mesh);
            m_mesh.Vertices = m_verts.ToArray();
            var lines = new int[2 * n - 2];
            for (int k = 0; k < n - 1; k++)
            {
                lines[2 * k] = k;
                lines[2 * k + 1] = k + 1;
            }
            m_mesh.SetIndices(lines, MeshTopology.Lines);
            m_mesh.RecalculateBounds();
        }
        else if (m_material != null) m_material.Color = new Color(1, 1, 1, 0);
    }
}
