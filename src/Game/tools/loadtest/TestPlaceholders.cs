using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>A place-holder of the test scenes: no behaviour.</summary>
public sealed class BenchmarkMain : Behaviour { }

/// <summary>A place-holder of the test scenes: no behaviour.</summary>
public sealed class testNewPanel : Behaviour { }

/// <summary>A place-holder whose start, per-frame, enable and disable hooks are empty.</summary>
public sealed class EnableListener : Behaviour
{
    protected override void OnStart() { }

    protected override void OnUpdate() { }

    protected override void OnEnabled() { }

    protected override void OnDisabled() { }
}

/// <summary>A grid set-up that nothing draws.</summary>
public sealed class UIEditorGridTool : Behaviour
{
    public bool isShowGrid;
    public Color sideColor = Color.White;
    public Color insideColor = Color.Black;
    public float width = 1;
    public float height = 1;
    public int mapWidth = 10;
    public int mapHeight = 10;
    public Vector3 curMousePos;
    public List<Vector3> mousePosList = new();
}

/// <summary>A style and switches that nothing reads.</summary>
public sealed class RenderingPerformanceChecker : Behaviour
{
    public const int m_interval = 1;
    public readonly (int fontSize, Color color, bool bold) m_style = (100, Color.Red, true);
    public float m_elapse = 1;
    public bool m_hideUI, m_hideGrass, m_hideDetail, m_hideTerrain, m_hideModel, m_hidePlayers, m_simplify, m_disableLogic, m_refresh;
    public List<Camera> m_cameras = new();
    public Dictionary<Material, Shader?> m_rendererCache = new();
    public int m_fps;
    public int m_frameCount;
}
