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
    public void SetVert(int i, Vector3 v) => _Vertices[i] = v;
    public void SetUV(int i, Vector2 uv) => _UV[i] = uv;

    /// <summary>Grows the corners with zeros or cuts them from the end.</summary>
    public void SetVertLen(int length) => SetLength(_Vertices, length);

    /// <summary>Grows the coordinates with zeros or cuts them from the end.</summary>
    public void SetUVLen(int length) => SetLength(_UV, length);

    private static void SetLength<T>(List<T> list, int length)
    {
        length = Math.Max(0, length);
        if (list.Count > length) list.RemoveRange(length, list.Count - length);
        while (list.Count < length) list.Add(default!);
    }

    /// <summary>Appends another mesh's corners and coordinates and takes its atlas; meshes of two different atlases do not mix.</summary>
    public bool AddCopy(UnitMeshInfo other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (atlas != null && other.atlas != null && atlas != other.atlas)
        {
            Log.Error($"ui: sprite quads of atlas {other.atlas.ID} cannot join a mesh of atlas {atlas.ID}");
            return false;
        }
        atlas = other.atlas;
        _Vertices.AddRange(other._Vertices);
        _UV.AddRange(other._UV);
        return true;
    }

    /// <summary>Becomes equal to another mesh.</summary>
    public void Copy(UnitMeshInfo other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (ReferenceEquals(other, this)) return;
        atlas = other.atlas;
        _Vertices.Clear();
        _Vertices.AddRange(other._Vertices);
        _UV.Clear();
        _UV.AddRange(other._UV);
    }

    /// <summary>Same atlas, the same corners, and equal coordinates over this mesh's own coordinate count.</summary>
    public bool Equals(UnitMeshInfo? other)
    {
        if (other == null || other.atlas != atlas || other._Vertices.Count != _Vertices.Count) return false;
        for (int i = 0; i < _Vertices.Count; i++)
            if (_Vertices[i] != other._Vertices[i]) return false;
        if (other._UV.Count < _UV.Count) return false;
        for (int i = 0; i < _UV.Count; i++)
            if (_UV[i] != other._UV[i]) return false;
        return true;
    }

    public void Clear()
    {
        atlas = null;
        _Vertices.Clear();
        _UV.Clear();
    }
}

/// <summary>Idle mesh records, cleared as they come back.</summary>
public static class UnitMeshInfoPool
{
    private static readonly Stack<UnitMeshInfo> s_idle = new();
    private static int s_countAll;

    /// <summary>Records made by the pool so far.</summary>
    public static int countAll => s_countAll;
    public static int countInactive => s_idle.Count;
    public static int countActive => s_countAll - s_idle.Count;

    public static UnitMeshInfo Get()
    {
        if (s_idle.TryPop(out var mesh)) return mesh;
        s_countAll++;
        return new UnitMeshInfo();
    }

    public static void Release(UnitMeshInfo? mesh)
    {
        if (mesh == null || s_idle.Contains(mesh)) return;
        mesh.Clear();
        s_idle.Push(mesh);
    }
}
