using System.Numerics;
using Raylib_cs;
using GpuShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>The uniforms the drawer sets on its programs, looked up once per program.</summary>
internal enum Uniform
{
    LightDir, Ambient, LightmapST, UseLightmap, Cutoff, EnableDyeing, DyeColor, DissolveOn, DissolveOffset,
    UseSplat, ControlST, SplatTiling, ColDiffuse, FrozenOn, SampleBias, HawkEntity, HawkTint,
    Texture0, Texture1, Texture2, Texture3, Texture4, Texture5, Texture6,
    Count,
}

/// <summary>
/// One program's uniform locations and the values last sent to it, so a value that did not change since the
/// previous draw is not sent again, and the single-mesh draw that keeps the program, its textures and the
/// mesh's vertex array bound between draws (Raylib's own draw binds and unbinds all of them each time, and the
/// driver checks its whole state again after every change). All uniform values of the drawer's programs go
/// through here, or the remembered values would be wrong.
/// </summary>
internal sealed class ProgramUniforms
{
    private static readonly Dictionary<uint, ProgramUniforms> s_all = new();
    private static readonly string[] s_names =
    [
        "lightDir", "ambient", "lightmapST", "useLightmap", "cutoff", "enableDyeing", "dyeColor", "dissolveOn", "dissolveOffset",
        "useSplat", "controlST", "splatTiling", "colDiffuse", "frozenOn", "sampleBias", "hawkEntity", "hawkTint",
        "texture0", "texture1", "texture2", "texture3", "texture4", "texture5", "texture6",
    ];

    private readonly int[] m_locations = new int[(int)Uniform.Count];
    private readonly Vector4[] m_values = new Vector4[(int)Uniform.Count];
    private readonly bool[] m_known = new bool[(int)Uniform.Count];
    private readonly int m_mvp, m_model;

    private ProgramUniforms(GpuShader shader)
    {
        Shader = shader;
        for (int i = 0; i < m_locations.Length; i++) m_locations[i] = Raylib.GetShaderLocation(shader, s_names[i]);
        m_mvp = Raylib.GetShaderLocation(shader, "mvp");
        m_model = Raylib.GetShaderLocation(shader, "matModel");
    }

    public GpuShader Shader { get; }

    public static ProgramUniforms Of(GpuShader shader)
    {
        if (!s_all.TryGetValue(shader.Id, out var u)) s_all[shader.Id] = u = new ProgramUniforms(shader);
        return u;
    }

    /// <summary>Forgets every program: called when the programs are freed, as a new program may reuse an id.</summary>
    public static void ForgetAll() => s_all.Clear();

    /// <summary>Makes the program current; uniforms are set on the current program.</summary>
    public void Use() => Rlgl.EnableShader(Shader.Id);

    public void Set(Uniform u, float v) => Send(u, new Vector4(v, 0, 0, 0), ShaderUniformDataType.Float);
    public void Set(Uniform u, int v) => Send(u, new Vector4(v, 0, 0, 0), ShaderUniformDataType.Int);
    public void Set(Uniform u, bool v) => Set(u, v ? 1 : 0);
    public void Set(Uniform u, Vector3 v) => Send(u, new Vector4(v, 0), ShaderUniformDataType.Vec3);
    public void Set(Uniform u, Vector4 v) => Send(u, v, ShaderUniformDataType.Vec4);

    private unsafe void Send(Uniform u, Vector4 v, ShaderUniformDataType type)
    {
        int i = (int)u;
        int loc = m_locations[i];
        if (loc < 0 || (m_known[i] && m_values[i] == v)) return;
        Use();
        if (type == ShaderUniformDataType.Int)
        {
            int n = (int)v.X;
            Rlgl.SetUniform(loc, &n, (int)type, 1);
        }
        else Rlgl.SetUniform(loc, &v, (int)type, 1);
        m_values[i] = v;
        m_known[i] = true;
    }

    // The program in use with the material's colour and its texture maps bound to their slots.
    private unsafe void UseWithMaterial(in Raylib_cs.Material mat)
    {
        Use();
        var c = mat.Maps[0].Color;
        Set(Uniform.ColDiffuse, new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f));
        for (int i = 0; i < 7; i++)
        {
            uint id = mat.Maps[i].Texture.Id;
            // A map the draw leaves unset is emptied, not left with an earlier draw's texture: what the units hold
            // is part of the state the driver builds the program's pixel code for, so it must follow from the
            // draw alone (see SceneDrawer's look warm-up).
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(id);
            if (id != 0) Set(Uniform.Texture0 + i, i);
        }
    }

    /// <summary>
    /// Draws an uploaded mesh with this program, the material's colour and bound maps (texture unit = map index),
    /// at <paramref name="model"/> (our row-vector convention, the z mirror included), leaving the program, the
    /// maps and the vertex array bound for the next draw; <see cref="Unbind"/> ends a run of draws. False when the
    /// mesh has no vertex array, so the caller draws it another way.
    /// </summary>
    public unsafe bool Draw(Raylib_cs.Mesh mesh, in Raylib_cs.Material mat, Matrix4x4 model)
    {
        if (mesh.VaoId == 0) return false;
        UseWithMaterial(mat);
        // Raylib keeps its matrices transposed against ours; its modelview holds the camera's view.
        var world = model * Matrix4x4.Transpose(Rlgl.GetMatrixTransform());
        var mvp = world * Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        if (m_model >= 0) Rlgl.SetUniformMatrix(m_model, Matrix4x4.Transpose(world));
        if (m_mvp >= 0) Rlgl.SetUniformMatrix(m_mvp, Matrix4x4.Transpose(mvp));
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return false;
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        else Rlgl.DrawVertexArray(0, mesh.VertexCount);
        return true;
    }

    /// <summary>
    /// Draws <paramref name="count"/> copies of an uploaded mesh with this program, reading each copy's model matrix
    /// (by columns, the z mirror included) from <paramref name="instances"/>, a GPU buffer of 64-byte matrices
    /// the caller keeps, into the attribute at <paramref name="matrixLocation"/>. The mesh's vertex array is
    /// pointed at that buffer for the draw; like <see cref="Draw"/> it leaves its state bound. False when the
    /// mesh has no vertex array or the program no matrix attribute.
    /// </summary>
    public unsafe bool DrawInstanced(Raylib_cs.Mesh mesh, in Raylib_cs.Material mat, uint instances, int count, int matrixLocation)
    {
        if (mesh.VaoId == 0 || matrixLocation < 0) return false;
        UseWithMaterial(mat);
        // Each copy brings its own model matrix, so mvp holds only the view and the projection.
        var mvp = Matrix4x4.Transpose(Rlgl.GetMatrixTransform()) * Matrix4x4.Transpose(Rlgl.GetMatrixModelview()) * Matrix4x4.Transpose(Rlgl.GetMatrixProjection());
        if (m_mvp >= 0) Rlgl.SetUniformMatrix(m_mvp, Matrix4x4.Transpose(mvp));
        if (!Rlgl.EnableVertexArray(mesh.VaoId)) return false;
        Rlgl.EnableVertexBuffer(instances);
        for (uint i = 0; i < 4; i++)
        {
            uint at = (uint)matrixLocation + i;
            Rlgl.EnableVertexAttribute(at);
            Rlgl.SetVertexAttribute(at, 4, GlFloat, false, sizeof(Matrix4x4), (int)i * sizeof(Vector4));
            Rlgl.SetVertexAttributeDivisor(at, 1);
        }
        Rlgl.DisableVertexBuffer();
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        return true;
    }

    private const int GlFloat = 0x1406;

    /// <summary>Leaves the state as Raylib's own drawing expects it: no vertex array, unit 0 active, its default program.</summary>
    public static void Unbind()
    {
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }
}
