/*
 * Keeps named values in one dictionary per kind, names compared ordinally, so a float and a vector
 * may share a name. Getters answer a missing name with zero, null or an empty span; for floats,
 * vectors and textures the Has methods tell that apart from a stored zero or null. Vector arrays
 * may keep spare room beside a separate used length, while float arrays are sized exactly.
 * CopyFrom passes arrays through the same setters, so storage is reused and not shared between
 * blocks.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Per-draw shader values laid over a material's without copying it: floats, vectors, vector arrays,
/// matrices and textures by name.
/// </summary>
public sealed class PropertyBlock
{
    private readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4[]> m_vectorArrays = new(StringComparer.Ordinal);
    /// <summary>
    /// The used length of each entry in m_vectorArrays. Both must hold the same keys:
    /// SetVectorArray writes them together and Clear empties them together, and GetVectorArray
    /// indexes this one unchecked.
    /// </summary>
    private readonly Dictionary<string, int> m_vectorArrayLengths = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float[]> m_floatArrays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture2D?> m_textures = new(StringComparer.Ordinal);

    public bool IsEmpty => m_floats.Count == 0 && m_vectors.Count == 0 && m_vectorArrays.Count == 0 && m_floatArrays.Count == 0 && m_textures.Count == 0;

    public void SetFloat(string name, float value) => m_floats[name] = value;
    public float GetFloat(string name) => m_floats.TryGetValue(name, out var v) ? v : 0;
    public bool HasFloat(string name) => m_floats.ContainsKey(name);

    public void SetVector(string name, Vector4 value) => m_vectors[name] = value;
    public Vector4 GetVector(string name) => m_vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public bool HasVector(string name) => m_vectors.ContainsKey(name);

    /// <summary>
    /// Colours live among the vectors, so SetColor and SetVector under one name overwrite each
    /// other, and HasVector reports a colour too.
    /// </summary>
    public void SetColor(string name, Color c) => SetVector(name, new Vector4(c.R, c.G, c.B, c.A));
    public Color GetColor(string name) { var v = GetVector(name); return new Color(v.X, v.Y, v.Z, v.W); }

    /// <summary>Copies the vectors; storage is reused between calls of the same size or less.</summary>
    public void SetVectorArray(string name, ReadOnlySpan<Vector4> values)
    {
        // Grows but does not shrink: after 8 vectors, setting 3 keeps the 8-slot array and records
        // length 3, so the 5 old values behind them are not read.
        if (!m_vectorArrays.TryGetValue(name, out var arr) || arr.Length < values.Length)
            m_vectorArrays[name] = arr = new Vector4[values.Length];
        values.CopyTo(arr);
        m_vectorArrayLengths[name] = values.Length;
    }

    public void SetVectorArray(string name, Vector4[] values) => SetVectorArray(name, (ReadOnlySpan<Vector4>)values);

    /// <summary>
    /// The span views the block's own storage, so a later SetVectorArray that fits changes what an
    /// earlier caller still holds.
    /// </summary>
    public ReadOnlySpan<Vector4> GetVectorArray(string name) =>
        m_vectorArrays.TryGetValue(name, out var arr) ? arr.AsSpan(0, m_vectorArrayLengths[name]) : ReadOnlySpan<Vector4>.Empty;

    public void SetFloatArray(string name, ReadOnlySpan<float> values)
    {
        // No used length is kept for floats, and GetFloatArray returns the whole array, so any
        // change of length needs a new one.
        if (!m_floatArrays.TryGetValue(name, out var arr) || arr.Length != values.Length)
            m_floatArrays[name] = arr = new float[values.Length];
        values.CopyTo(arr);
    }

    public ReadOnlySpan<float> GetFloatArray(string name) => m_floatArrays.TryGetValue(name, out var arr) ? arr : ReadOnlySpan<float>.Empty;

    public void SetTexture(string name, Texture2D? texture) => m_textures[name] = texture;
    public Texture2D? GetTexture(string name) => m_textures.TryGetValue(name, out var t) ? t : null;
    /// <summary>
    /// True also for a name set to null, which GetTexture alone cannot tell from a missing one.
    /// </summary>
    public bool HasTexture(string name) => m_textures.ContainsKey(name);

    public IEnumerable<string> FloatNames => m_floats.Keys;
    public IEnumerable<string> VectorNames => m_vectors.Keys;
    public IEnumerable<string> VectorArrayNames => m_vectorArrays.Keys;
    public IEnumerable<string> TextureNames => m_textures.Keys;

    public void Clear()
    {
        m_floats.Clear();
        m_vectors.Clear();
        m_vectorArrays.Clear();
        m_vectorArrayLengths.Clear();
        m_floatArrays.Clear();
        m_textures.Clear();
    }

    /// <summary>Makes this block hold what <paramref name="source"/> holds, reusing its own arrays where they fit.</summary>
    public void CopyFrom(PropertyBlock? source)
    {
        if (source is null) { Clear(); return; }
        // Copying from itself must stop here, since the clearing below would empty the source
        // before it is read.
        if (ReferenceEquals(source, this)) return;
        m_floats.Clear();
        foreach (var kv in source.m_floats) m_floats[kv.Key] = kv.Value;
        m_vectors.Clear();
        foreach (var kv in source.m_vectors) m_vectors[kv.Key] = kv.Value;
        m_textures.Clear();
        foreach (var kv in source.m_textures) m_textures[kv.Key] = kv.Value;
        // Arrays the source lacks read as empty; their storage stays for the next copy that has them.
        foreach (var key in m_vectorArrays.Keys)
            if (!source.m_vectorArrays.ContainsKey(key)) System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(m_vectorArrayLengths, key) = 0;
        // Reads through GetVectorArray rather than kv.Value, so that only the used part is copied
        // and the source's spare slots do not count as data.
        foreach (var kv in source.m_vectorArrays) SetVectorArray(kv.Key, source.GetVectorArray(kv.Key));
        foreach (var kv in source.m_floatArrays) SetFloatArray(kv.Key, kv.Value);
    }
}
