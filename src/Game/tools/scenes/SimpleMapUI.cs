using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>
/// The navigation test's overview map: a picture of the world that takes clicks, with the walker's marker, the
/// target's and the route's node markers (copies of the source node marker), all widgets of the scene's canvas;
/// key M shows and hides them together, the arrow keys scroll the map. The info line is drawn immediately.
/// </summary>
public sealed class SimpleMapUI : Behaviour
{
    public UiImage? m_mainMap;
    public UiImage? m_imgMaster;
    public UiImage? m_imgTarget;
    public UiImage? m_imgSrcNode;
    private readonly List<UiImage> m_nodes = new();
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
    private readonly List<Vector3> m_nodePositions = new();
    private string m_mapInfo = "";

    /// <summary>The size the map is drawn at on screen, in pixels (ours: the picture of the scene).</summary>
    public float m_drawSize = 560;

    /// <summary>Whether the map picture is shown (the flag alone when the scene gave no picture).</summary>
    public bool IsVisible => IsAlive(m_mainMap) ? m_mainMap.Object.ActiveInTree : m_visible;

    public string MapInfo => m_mapInfo;

    /// <summary>The world positions the node markers show.</summary>
    public IReadOnlyList<Vector3> Nodes => m_nodePositions;

    /// <summary>The node markers made so far, the source marker first.</summary>
    public IReadOnlyList<UiImage> NodeMarkers => m_nodes;

    public void Init(float width, float height, Action<Vector3>? onClick)
    {
        m_worldWidth = width;
        m_worldHeight = height;
        m_onclickCallback = onClick;
        TakeSourceNode();
    }

    // The source node marker is the first node marker, whenever the scene set it.
    private void TakeSourceNode()
    {
        if (IsAlive(m_imgSrcNode) && (m_nodes.Count == 0 || m_nodes[0] != m_imgSrcNode)) m_nodes.Insert(0, m_imgSrcNode);
    }

    /// <summary>
    /// The map's widgets on a screen canvas under <paramref name="parent"/>: the picture (a generated grid, it takes
    /// the clicks), the walker's and the target's markers and the source node marker, hidden until a route shows.
    /// </summary>
    public void CreateWidgets(Transform? parent)
    {
        var canvas = UiRect.CreateObject("SimpleMapCanvas", parent);
        canvas.Object.Add<Canvas>().RenderMode = CanvasRenderMode.ScreenOverlay;
        m_mainMap = Widget("MainMap", canvas, new Vector2(0, 1), Color.White);
        m_mainMap.Texture = GridPicture();
        m_imgSrcNode = Widget("SrcNode", canvas, new Vector2(8, 8), new Color(1, 1, 0));
        m_imgSrcNode.RaycastTarget = false;
        m_imgSrcNode.Object.Activate(false);
        m_imgTarget = Widget("Target", canvas, new Vector2(14, 14), Color.Red);
        m_imgTarget.RaycastTarget = false;
        m_imgTarget.Object.Activate(false);
        m_imgMaster = Widget("Master", canvas, new Vector2(12, 12), new Color(0.2f, 0.5f, 1f, 1));
        m_imgMaster.RaycastTarget = false;
    }

    private static UiImage Widget(string name, UiRect parent, Vector2 size, Color colour)
    {
        var rect = UiRect.CreateObject(name, parent);
        // Placed from the canvas's top-left corner, in pixels downwards, as the map's own screen sums are.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = size.X <= 1 ? new Vector2(0, 1) : new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        var image = rect.Object.Add<UiImage>();
        image.Color = colour;
        return image;
    }

    // A dark green field with a lighter line every eighth of it: the test world has no picture of its own.
    private static Texture2D GridPicture()
    {
        const int size = 256, cell = size / 8;
        var texture = new Texture2D(size, size);
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = x % cell < 2 || y % cell < 2 ? new Color(0.3f, 0.45f, 0.3f, 1) : new Color(0.16f, 0.3f, 0.18f, 0.9f);
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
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

    public void ShowTarget(Vector3 worldPosition)
    {
        m_target = worldPosition;
        if (IsAlive(m_imgTarget)) m_imgTarget.Object.Activate(m_visible);
    }

    /// <summary>Hides every node marker, then shows one per position, copying the source marker for the missing ones.</summary>
    public void ShowNodes(IEnumerable<Vector3> worldPositions)
    {
        m_nodePositions.Clear();
        m_nodePositions.AddRange(worldPositions);
        foreach (var node in m_nodes)
            if (IsAlive(node)) node.Object.Activate(false);
        if (!IsAlive(m_imgSrcNode)) return;
        TakeSourceNode();
        while (m_nodes.Count < m_nodePositions.Count)
        {
            var copy = SceneObject.Instantiate(m_imgSrcNode.Object, m_imgSrcNode.Transform.Parent);
            copy.Name = "Node" + m_nodes.Count;
            m_nodes.Add(copy.Get<UiImage>()!);
        }
        for (int i = 0; i < m_nodePositions.Count; i++) m_nodes[i].Object.Activate(m_visible);
        PlaceWidgets();
    }

    public void ShowInfo(string text) => m_mapInfo = text;

    /// <summary>A click at a point of the map hands the world point under it to the callback.</summary>
    public void OnClick(Vector2 mapPoint) => m_onclickCallback?.Invoke(MapToWorld(mapPoint));

    private float PixelScale => m_drawSize / m_mapWidth;

    private Rect MapRect => new(m_offset.X, m_offset.Y, m_drawSize, m_mapHeight * PixelScale);

    // A world position on screen, in pixels from the top-left corner.
    private Vector2 Screen(Vector3 w)
    {
        float s = PixelScale;
        var m = WorldToMap(w) - new Vector2(m_offset.X, m_offset.Y);
        return new Vector2(m_offset.X + (m.X + m_mapWidth / 2) * s, m_offset.Y + (m_mapHeight / 2 - m.Y) * s);
    }

    private static void Place(UiImage? image, Vector2 screen)
    {
        if (IsAlive(image) && image.Transform is UiRect rect) rect.AnchoredPosition = new Vector2(screen.X, -screen.Y);
    }

    private void PlaceWidgets()
    {
        var rect = MapRect;
        Place(m_mainMap, rect.Position);
        if (IsAlive(m_mainMap) && m_mainMap.Transform is UiRect mapRect) mapRect.SizeDelta = rect.Size;
        Place(m_imgMaster, Screen(m_master));
        if (m_target is { } t) Place(m_imgTarget, Screen(t));
        for (int i = 0; i < m_nodePositions.Count && i < m_nodes.Count; i++) Place(m_nodes[i], Screen(m_nodePositions[i]));
    }

    /// <summary>Shows or hides the map picture, its markers and the node markers in use, all together.</summary>
    public void SetVisible(bool visible)
    {
        m_visible = visible;
        if (IsAlive(m_mainMap)) m_mainMap.Object.Activate(visible);
        if (IsAlive(m_imgMaster)) m_imgMaster.Object.Activate(visible);
        if (IsAlive(m_imgTarget)) m_imgTarget.Object.Activate(visible && m_target != null);
        for (int i = 0; i < m_nodes.Count; i++)
            if (IsAlive(m_nodes[i])) m_nodes[i].Object.Activate(visible && i < m_nodePositions.Count);
    }

    protected override void OnUpdate()
    {
        if (Input.Pressed(Key.M)) SetVisible(!m_visible);
        if (Input.IsDown(Key.Left)) m_offset.X -= m_mapScrollSpeed;
        if (Input.IsDown(Key.Right)) m_offset.X += m_mapScrollSpeed;
        if (Input.IsDown(Key.Up)) m_offset.Y += m_mapScrollSpeed;
        if (Input.IsDown(Key.Down)) m_offset.Y -= m_mapScrollSpeed;
        if (!m_visible) return;

        PlaceWidgets();
        var rect = MapRect;
        float s = PixelScale;
        if (m_nodePositions.Count > 1)
            for (int i = 1; i < m_nodePositions.Count; i++)
                ImmediateGui.Line(Screen(m_nodePositions[i - 1]), Screen(m_nodePositions[i]), new Color(1, 1, 0));
        ImmediateGui.Label(new Rect(rect.X, rect.YMax + 8, 700, 22), m_mapInfo);
        // The map picture takes the click: the point under the pointer, read back into map units.
        bool overMap = IsAlive(m_mainMap) && m_mainMap.Transform is UiRect picture
            ? UiGeometry.RectContainsScreenPoint(picture, Input.Mouse.Position, null)
            : rect.Contains(ImmediateGui.Pointer);
        if (overMap && Input.Mouse.Released(MouseButton.Left))
        {
            var local = ImmediateGui.Pointer - rect.Position;
            OnClick(new Vector2(local.X / s - m_mapWidth / 2 + m_offset.X, m_mapHeight / 2 - local.Y / s + m_offset.Y));
        }
    }
}
