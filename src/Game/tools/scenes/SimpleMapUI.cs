using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>
/// The navigation test's overview map: a picture of the world that takes clicks, with the walker's marker, the
/// target's and the route's nodes; key M shows and hides it, the arrow keys scroll it. Drawn immediately each frame.
/// </summary>
public sealed class SimpleMapUI : Behaviour
{
    public Vector3 m_offset = new(40, 40, 0);
    public float m_mapScrollSpeed = -100;
    public float m_mapWidth = 4096;
    public float m_mapHeight = 4096;
    public float m_worldWidth;
    public float m_worldHeight;
    private Action<Vector3>? m_onclickCallback;
    private bool m_visible = true;
    private Vector3 m_master;
    private Vector3? m_target;
    private readonly List<Vector3> m_nodes = new();
    private string m_mapInfo = "";

    /// <summary>The size the map is drawn at on screen, in pixels (ours: the picture of the scene).</summary>
    public float m_drawSize = 560;

    public bool IsVisible => m_visible;

    public string MapInfo => m_mapInfo;

    public IReadOnlyList<Vector3> Nodes => m_nodes;

    public void Init(float width, float height, Action<Vector3>? onClick)
    {
        m_worldWidth = width;
        m_worldHeight = height;
        m_onclickCallback = onClick;
    }

    /// <summary>World to map: centred on the world's middle, scaled by the width ratio for both axes, plus the offset.</summary>
    public Vector2 WorldToMap(Vector3 world)
    {
        float k = m_mapWidth / m_worldWidth;
        return new Vector2((world.X - m_worldWidth / 2) * k + m_offset.X, (world.Z - m_worldHeight / 2) * k + m_offset.Y);
    }

    public Vector3 MapToWorld(Vector2 map)
    {
        float k = m_worldWidth / m_mapWidth;
        return new Vector3((map.X - m_offset.X) * k + m_worldWidth / 2, 0, (map.Y - m_offset.Y) * k + m_worldHeight / 2);
    }

    public void ShowMaster(Vector3 worldPosition)
    {
        m_master = worldPosition;
        int x = (int)worldPosition.X, z = (int)worldPosition.Z;
        ShowInfo(string.Format(CultureInfo.InvariantCulture, "Position {0},{1}    1024:{2},{3}    128:{4},{5}", x, z,
            (int)(worldPosition.X / 1024 + 1), (int)(worldPosition.Z / 1024 + 1), (int)(worldPosition.X / 128 + 1), (int)(worldPosition.Z / 128 + 1)));
    }

    public void ShowTarget(Vector3 worldPosition) => m_target = worldPosition;

    public void ShowNodes(IEnumerable<Vector3> worldPositions)
    {
        m_nodes.Clear();
        m_nodes.AddRange(worldPositions);
    }

    public void ShowInfo(string text) => m_mapInfo = text;

    /// <summary>A click at a point of the map hands the world point under it to the callback.</summary>
    public void OnClick(Vector2 mapPoint) => m_onclickCallback?.Invoke(MapToWorld(mapPoint));

    protected override void OnUpdate()
    {
        if (Input.Pressed(Key.M)) m_visible = !m_visible;
        if (Input.IsDown(Key.Left)) m_offset.X -= m_mapScrollSpeed;
        if (Input.IsDown(Key.Right)) m_offset.X += m_mapScrollSpeed;
        if (Input.IsDown(Key.Up)) m_offset.Y += m_mapScrollSpeed;
        if (Input.IsDown(Key.Down)) m_offset.Y -= m_mapScrollSpeed;
        if (!m_visible) return;

        // The map's own units are scaled down to the drawn size; the picture's corner is the map origin.
        float s = m_drawSize / m_mapWidth;
        Vector2 Screen(Vector3 w)
        {
            var m = WorldToMap(w) - new Vector2(m_offset.X, m_offset.Y);
            return new Vector2(m_offset.X + (m.X + m_mapWidth / 2) * s, m_offset.Y + (m_mapHeight / 2 - m.Y) * s);
        }
        var rect = new Rect(m_offset.X, m_offset.Y, m_drawSize, m_mapHeight * s);
        ImmediateGui.Box(rect, new Color(0.16f, 0.3f, 0.18f, 0.9f));
        for (int i = 1; i < 8; i++)
        {
            float f = i / 8f;
            ImmediateGui.Line(new Vector2(rect.X + rect.Width * f, rect.Y), new Vector2(rect.X + rect.Width * f, rect.YMax), new Color(0.3f, 0.45f, 0.3f, 1));
            ImmediateGui.Line(new Vector2(rect.X, rect.Y + rect.Height * f), new Vector2(rect.XMax, rect.Y + rect.Height * f), new Color(0.3f, 0.45f, 0.3f, 1));
        }
        for (int i = 0; i < m_nodes.Count; i++)
        {
            var p = Screen(m_nodes[i]);
            if (i > 0) ImmediateGui.Line(Screen(m_nodes[i - 1]), p, new Color(1, 1, 0));
            ImmediateGui.Box(new Rect(p.X - 4, p.Y - 4, 8, 8), new Color(1, 1, 0));
        }
        if (m_target is { } t)
        {
            var p = Screen(t);
            ImmediateGui.Box(new Rect(p.X - 7, p.Y - 7, 14, 14), Color.Red);
        }
        var mp = Screen(m_master);
        ImmediateGui.Box(new Rect(mp.X - 6, mp.Y - 6, 12, 12), new Color(0.2f, 0.5f, 1f, 1));
        ImmediateGui.Label(new Rect(rect.X, rect.YMax + 8, 700, 22), m_mapInfo);
        if (rect.Contains(ImmediateGui.Pointer) && Input.Mouse.Released(MouseButton.Left))
        {
            var local = ImmediateGui.Pointer - rect.Position;
            OnClick(new Vector2(local.X / s - m_mapWidth / 2 + m_offset.X, m_mapHeight / 2 - local.Y / s + m_offset.Y));
        }
    }
}
