using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>The quads a sprite graphic draws: corners in its space and their atlas coordinates, of one atlas.</summary>
public sealed class UnitMeshInfo
{
    private SpriteAsset? atlas;
    private readonly List<Vector3> _Vertices = [];
    private readonly List<Vector2> _UV = [];

    public Texture2D? getTexture() => atlas?.texSource;
    public SpriteAsset? GetAtlas() => atlas;
    public void SetAtlas(SpriteAsset? a) => atlas = a;
    public int VertCnt() => _Vertices.Count;
    public int UVCnt() => _UV.Count;
    public void AddVert(Vector3 v) => _Vertices.Add(v);
    public void AddUV(Vector2 uv) => _UV.Add(uv);
    public Vector3 GetVert(int i) => _Vertices[i];
    public Vector2 GetUV(int i) => _UV[i];

    public void Clear()
    {
        atlas = null;
        _Vertices.Clear();
        _UV.Clear();
    }
}
