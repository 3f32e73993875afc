using System.Collections;
using System.Numerics;
using Engine;
using Game.Render;

namespace Game.Features;

/// <summary>
/// The stroke drawer of the drawing game: between <see cref="Begin"/> and <see cref="Stop"/> it samples the pointer,
/// shows the newest segment with pooled brush stamps in front of the drawing camera, and <see cref="m_endDelay"/>
/// seconds after the stop turns the stroke's outline into a flat filled shape and a thin slab model.
/// </summary>
public class BrushDrawer : Behaviour
{
    /// <summary>The outline is thinned to about this many points before it is triangulated.</summary>
    public const int OutlinePoints = 128;

    public List<Vector3> m_dots = new();
    public List<Vector3> m_path = new();
    public SceneObject? m_brush;
    public SceneObject? m_lightBrush;
    public List<SceneObject> m_brushInstance = new();
    public List<SceneObject> m_lightBrushInstance = new();
    public bool? m_bstart;
    public Vector3 m_lastPos;
    public float m_threshold = 1;
    public float m_distance = 20;
    public SceneObject? m_shape;
    public SceneObject? m_shapeModel;
    public Material? m_shapeModelMaterial;
    public MeshRenderer? m_meshFilter;
    public List<Vector3> m_pathNodes = new();
    public int m_lastTouchCount;
    public Camera? m_camera;
    public SceneObject? m_brushRoot;
    public Func<Vector2, Vector3>? m_scaleMousePos;
    public UiButton? m_trigger;
    public FlagController? m_flagController;
    public float m_endDelay = 2;
    public float m_endDelayElapse;
    public float m_shapModelRotationY = 180;
    public float m_brushScale = 1;
    public float m_shapeSize;

    /// <summary>The pointer: the first touch while one is down (the mouse stands for it), else the mouse, as (x, y, 0).</summary>
    public Vector3 InputPos
    {
        get
        {
            var mouse = Input.Mouse.Position;
            return m_scaleMousePos != null ? m_scaleMousePos(mouse) : new Vector3(mouse, 0);
        }
    }

    /// <summary>Touches down now: the mouse's left button is the first touch.</summary>
    public static int TouchCount => Input.Mouse.IsDown(MouseButton.Left) ? 1 : 0;

    /// <summary>The render scale of the current performance level (1 without a level record).</summary>
    public static float ScreenScale
    {
        get
        {
            float s = PerformanceLevelManager.Instance.CurrentPerformanceLevelInfo.ScreenScale;
            return s > 0 && float.IsFinite(s) ? s : 1;
        }
    }

    protected override void OnStart()
    {
        m_brushRoot = new SceneObject("BrushRoot");
        if (IsAlive(m_shape))
        {
            m_shape.Transform.SetParent(null, true);
            m_shape.Transform.LocalPosition = new Vector3(0, 0, m_distance);
            m_shape.Transform.LocalScale = Vector3.One;
            m_shape.Layer = 4;
            m_meshFilter = m_shape.Get<MeshRenderer>() ?? m_shape.Add<MeshRenderer>();
            m_meshFilter.SharedMesh = new Mesh("Shape");
        }
        if (IsAlive(m_camera))
        {
            float z = m_camera.Transform.Position.Z;
            m_distance = m_camera.Transform.Forward.Z > 0 ? z + m_distance : z - m_distance;
        }
    }

    protected override void OnDestroyed()
    {
        if (IsAlive(m_shape)) Destroy(m_shape);
        if (IsAlive(m_shapeModel)) Destroy(m_shapeModel);
        if (IsAlive(m_brushRoot)) Destroy(m_brushRoot);
    }

    protected override void OnUpdate()
    {
        if (m_bstart is not { } drawing) return;
        if (drawing)
        {
            var p = InputPos;
            if ((p - m_lastPos).Length() < m_threshold) return;
            float s = ScreenScale;
            m_dots.Add(new Vector3(s * p.X, s * p.Y, m_distance));
            UpdateCanvas();
            m_lastPos = p;
        }
        else
        {
            m_endDelayElapse += GameTime.Delta;
            if (m_endDelayElapse > m_endDelay)
            {
                OnEnd();
                m_endDelayElapse = 0;
            }
        }
        m_lastTouchCount = TouchCount;
    }

    /// <summary>Samples the newest segment and shows it with brush stamps; the outline takes its last point.</summary>
    private void UpdateCanvas()
    {
        if (!IsAlive(m_brush) || m_dots.Count < 2 || !IsAlive(m_camera)) return;
        m_path.Clear();
        var a = m_dots[^2];
        var b = m_dots[^1];
        DrawerUtility.GetNodesPath(m_camera, new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), m_distance, m_threshold, m_path);
        if (m_path.Count == 0) return;
        if (m_pathNodes.Count == 0) m_pathNodes.Add(m_path[0]);
        m_pathNodes.Add(m_path[^1]);
        foreach (var stamp in m_brushInstance)
            if (IsAlive(stamp)) stamp.Activate(false);
        for (int index = 1; index < m_path.Count; index++)
        {
            while (m_brushInstance.Count < index + 1)
            {
                var made = SceneObject.Instantiate(m_brush, IsAlive(m_brushRoot) ? m_brushRoot.Transform : null);
                made.Activate(false);
                m_brushInstance.Add(made);
            }
            var stamp = m_brushInstance[index];
            if (!IsAlive(stamp)) continue;
            stamp.Transform.Position = m_path[index];
            stamp.Transform.LocalRotation = Quaternion.Identity;
            stamp.Transform.LocalScale = new Vector3(m_brushScale);
            stamp.Activate(true);
        }
    }

    /// <summary>The end of a stroke: the thinned outline becomes the flat shape and the slab model.</summary>
    protected virtual void OnEnd()
    {
        var outline = DrawerUtility.Compose(m_pathNodes);
        if (IsAlive(m_shape)) m_shape.Activate(true);
        if (IsAlive(m_meshFilter) && m_meshFilter.SharedMesh is { } flat)
        {
            m_shapeSize = DrawerUtility.OptimizedGenerateShape(flat, outline);
            Mesh model;
            if (!IsAlive(m_shapeModel))
            {
                model = new Mesh("ModelShape");
                m_shapeModel = new SceneObject("ModelShape");
                m_shapeModel.Transform.LocalScale = Vector3.One;
                m_shapeModel.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(m_shapModelRotationY * MathF.PI / 180, 0, 0);
                var renderer = m_shapeModel.Add<MeshRenderer>();
                renderer.SharedMesh = model;
                if (IsAlive(m_shapeModelMaterial)) renderer.SharedMaterial = m_shapeModelMaterial;
            }
            else
            {
                var renderer = m_shapeModel.Get<MeshRenderer>() ?? m_shapeModel.Add<MeshRenderer>();
                model = renderer.SharedMesh ??= new Mesh("ModelShape");
            }
            if (!DrawerUtility.PlaneToModel(flat, model, true))
                Log.Info($"drawing: the stroke's outline of {outline.Count} points gives no model");
        }
        m_pathNodes.Clear();
        m_bstart = null;
    }

    /// <summary>Clears the stroke data, then lets the drawing camera clear to white once and keep its picture after.</summary>
    protected virtual void Clear()
    {
        ClearData();
        ResetCamera();
    }

    /// <summary>The flat mesh, the pointer, the dots and the stamps; the outline and the state stay.</summary>
    protected void ClearData()
    {
        if (IsAlive(m_meshFilter) && m_meshFilter.SharedMesh is { } flat) DrawerUtility.ClearMesh(flat);
        m_lastPos = Vector3.Zero;
        m_dots.Clear();
        foreach (var stamp in m_brushInstance)
            if (IsAlive(stamp)) stamp.Activate(false);
        if (IsAlive(m_shape)) m_shape.Activate(false);
    }

    private void ResetCamera()
    {
        if (!IsAlive(m_camera)) return;
        m_camera.Clear = CameraClear.Solid;
        m_camera.Background = Color.White;
        StartRoutine(KeepPicture());
    }

    private IEnumerator KeepPicture()
    {
        yield return null;
        if (IsAlive(m_camera)) m_camera.Clear = CameraClear.Nothing;
    }

    public virtual void Begin() => m_bstart = true;

    public virtual void Stop()
    {
        m_bstart = false;
        m_endDelayElapse = 0;
    }
}
