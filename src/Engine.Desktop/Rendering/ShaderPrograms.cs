using Raylib_cs;
using GpuShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// The drawer's GLSL 330 programs: lit (base map and colour, a dye colour when dyeing is on, light map by the
/// second UV set, else one directional light; a dissolving material discards below its dissolve height), terrain
/// (four splat layers under a control map, light map), grass (cut-out base map),
/// and instanced vegetation with its depth-only pre-pass. A shader name picks its program; a name that fits
/// none is logged once and drawn lit.
/// </summary>
internal static class ShaderPrograms
{
    // Raylib's shader location slots.
    public const int LocMatrixModel = 9;
    public const int LocMapDiffuse = 15;

    private const string Header = "#version 330\n";

    // One vertex stage for both draw kinds: a single draw reads its model matrix from a uniform (and Raylib's
    // mvp already holds it), an instanced one from the per-instance attribute (and mvp is view and projection).
    private static string VertexStage(bool instanced, bool atFarPlane = false) => Header + (atFarPlane ? "#define AT_FAR_PLANE\n" : "") + (instanced
        ? "in mat4 instanceTransform; uniform mat4 mvp;\n#define MODEL instanceTransform\n#define CLIP(p) (mvp * instanceTransform * (p))\n"
        : "uniform mat4 matModel; uniform mat4 mvp;\n#define MODEL matModel\n#define CLIP(p) (mvp * (p))\n") + """
        in vec3 vertexPosition; in vec2 vertexTexCoord; in vec2 vertexTexCoord2; in vec3 vertexNormal;
        uniform vec4 lightmapST;
        out vec2 uv; out vec2 uv2; out vec3 normal; out vec3 worldPos; out vec4 normalHeight;
        out vec3 fogPos;
        void main() {
            uv = vertexTexCoord;
            uv2 = vertexTexCoord2 * lightmapST.xy + lightmapST.zw;
            normal = mat3(MODEL) * vertexNormal;
            worldPos = (MODEL * vec4(vertexPosition, 1.0)).xyz;
            // The normal with the world height beside it, for fragment stages that need no more of the position.
            normalHeight = vec4(normal, worldPos.y);
            fogPos = worldPos;
            gl_Position = CLIP(vec4(vertexPosition, 1.0));
        #ifdef AT_FAR_PLANE
            // Depth 1 after the divide: drawn after the solid meshes, it shows only where nothing nearer is.
            gl_Position.z = gl_Position.w;
        #endif
        }
        """;

    // Faces are drawn from both sides, so the light counts from either side; a mesh without normals is
    // shaded by its faces.
    private const string Shade = """
        uniform vec3 lightDir; uniform float ambient; uniform int useLightmap; uniform sampler2D texture1;
        vec3 shade(vec3 base, vec3 n) {
        #ifdef LIGHTMAP
            if (useLightmap == 1) return base * texture(texture1, uv2).rgb * 2.0 * envTint;
        #endif
        #ifdef FACE_NORMALS
            if (length(n) < 0.01) n = cross(dFdx(worldPos), dFdy(worldPos));
        #endif
            float d = length(n) > 1e-8 ? abs(dot(normalize(n), lightDir)) : 1.0;
            return base * envLight(d);
        }
        """;

    // The lit program comes with and without the light map, and with and without face shading for meshes
    // without normals: each set the fragments do not read leaves the vertex stage's outputs, which the
    // software rasteriser feels at every vertex.
    // Grass cards stand upright but are lit as the ground they grow from, whichever way a card faces.
    private static string LitFragment(bool lightmap, bool faces, bool grass = false) => Header + ShadowFloorDefine + (lightmap ? LightmapDefine : "") + (faces ? FacesDefine : "") + (grass ? GrassDefine : "") + """
        in vec2 uv; in vec2 uv2; in vec4 normalHeight; in vec3 worldPos;
        uniform sampler2D texture0; uniform vec4 colDiffuse; uniform float cutoff;
        uniform int dissolveOn; uniform float dissolveOffset;
        uniform int enableDyeing; uniform vec4 dyeColor;
        out vec4 finalColor;
        in vec3 fogPos;
        """ + EnvironmentUniforms.Glsl + Shade + ShadowPass.FragmentBlock + QualityBlock + """
        void main() {
            // A dissolving body loses what lies below the dissolve height (offset = -height), so as the height
            // climbs from under the feet to above the head the body goes from the ground up.
            if (dissolveOn == 1 && normalHeight.w + dissolveOffset < 0.0) discard;
            vec4 base = texture(texture0, uv, sampleBias) * colDiffuse;
            if (base.a < cutoff) discard;
            if (enableDyeing == 1) base.rgb *= dyeColor.rgb;
            base.rgb = frozenLook(base.rgb);
        #ifdef GRASS_UP
            vec3 n = vec3(0.0, 1.0, 0.0);
        #else
            vec3 n = normalHeight.xyz;
        #endif
            finalColor = vec4(applyFog(shade(base.rgb, n) * mix(ShadowFloor, 1.0, shadowLight(worldPos)), fogPos), base.a);
        }
        """;

    private const string LightmapDefine = "#define LIGHTMAP\n";
    private const string GrassDefine = "#define GRASS_UP\n";

    // The material state the quality and the looks set: the mip-map bias of the base map, and the frozen look
    // (a character under ice) from the renderer's "_FrozenEffect".
    private const string QualityBlock = """
        uniform float sampleBias; uniform int frozenOn;
        vec3 frozenLook(vec3 c) {
            if (frozenOn == 0) return c;
            float l = dot(c, vec3(0.3, 0.59, 0.11));
            return mix(c, vec3(0.62, 0.82, 1.0) * (0.55 + l), 0.6);
        }
        """;

    // How much of a surface's light stays in full shadow (the sky's share).
    private const string ShadowFloorDefine = "#define ShadowFloor 0.55\n";
    private const string FacesDefine = "#define FACE_NORMALS\n";

    private static readonly string TerrainFragment = Header + ShadowFloorDefine + LightmapDefine + FacesDefine + """
        in vec2 uv; in vec2 uv2; in vec3 normal; in vec3 worldPos;
        uniform sampler2D texture0; uniform sampler2D texture2; uniform sampler2D texture3; uniform sampler2D texture4; uniform sampler2D texture5;
        uniform vec4 colDiffuse; uniform int useSplat; uniform vec4 controlST; uniform float splatTiling;
        out vec4 finalColor;
        in vec3 fogPos;
        """ + EnvironmentUniforms.Glsl + Shade.Replace("texture1", "texture6") + ShadowPass.FragmentBlock + """
        void main() {
            vec3 base;
            if (useSplat == 1) {
                vec4 c = texture(texture0, uv * controlST.xy + controlST.zw);
                vec2 t = uv * splatTiling;
                base = texture(texture2, t).rgb * c.r + texture(texture3, t).rgb * c.g + texture(texture4, t).rgb * c.b + texture(texture5, t).rgb * c.a;
            } else {
                float slope = length(normal) > 0.01 ? normalize(normal).y : 1.0;
                base = mix(vec3(0.45, 0.38, 0.28), vec3(0.32, 0.55, 0.24), smoothstep(0.7, 0.95, slope));
            }
            finalColor = vec4(applyFog(shade(base * colDiffuse.rgb, normal) * mix(ShadowFloor, 1.0, shadowLight(worldPos)), fogPos), 1.0);
        }
        """;

    // ---- The sky: a gradient dome drawn first around the camera, from the horizon's fog colour (or a paler zenith
    // without fog) up to the material's colour, with the sun's glow towards the light.
    private static readonly string SkyFragment = Header + """
        in vec3 fogPos; uniform vec4 colDiffuse; out vec4 finalColor;
        """ + EnvironmentUniforms.Glsl + """
        void main() {
            vec3 v = normalize(fogPos - fogCamera);
            vec3 zenith = colDiffuse.rgb;
            vec3 horizon = fogOn == 1 ? mix(fogColorAt(1.0), zenith, 0.15) : mix(zenith, vec3(1.0), 0.45);
            vec3 c = mix(horizon, zenith, smoothstep(0.0, 0.55, v.y));
            float sun = pow(max(dot(v, -envSunDir), 0.0), 48.0);
            c += envSun * sun * 0.8;
            if (hawkEye.x > 0.5) c = mix(c, hawkColor, 0.9);
            finalColor = vec4(c, 1.0);
        }
        """;

    private const string DepthFragment = Header + """
        in vec2 uv; uniform sampler2D texture0; uniform float cutoff; out vec4 finalColor;
        void main() { if (texture(texture0, uv).a < cutoff) discard; finalColor = vec4(0.0); }
        """;

    private static readonly Dictionary<(ProgramKind, bool, bool), GpuShader> s_programs = new();
    private static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, ProgramKind> s_byName = new(StringComparer.Ordinal);

    /// <summary>The program for a shader name; names fitting none are logged once and drawn lit.</summary>
    public static ProgramKind KindOf(string? shaderName)
    {
        if (string.IsNullOrEmpty(shaderName)) return ProgramKind.Lit;
        if (s_byName.TryGetValue(shaderName, out var kind)) return kind;
        kind = Classify(shaderName, out bool known);
        if (!known && s_reported.Add(shaderName)) Log.Error($"Shader \"{shaderName}\" has no desktop program; it is drawn with the lit one.");
        s_byName[shaderName] = kind;
        return kind;
    }

    private static ProgramKind Classify(string name, out bool known)
    {
        known = true;
        // Water has a program of its own; the lit one is what it falls back to when that program is missing.
        if (WaterProgram.IsWaterShader(name)) return ProgramKind.Lit;
        if (name.Contains("Skybox", StringComparison.OrdinalIgnoreCase)) return ProgramKind.Sky;
        if (name.Contains("Terrain", StringComparison.OrdinalIgnoreCase)) return ProgramKind.Terrain;
        if (name.Contains("Grass", StringComparison.OrdinalIgnoreCase)) return ProgramKind.Grass;
        if (name.Contains("Vegetation", StringComparison.OrdinalIgnoreCase) || name.Contains("Tree", StringComparison.OrdinalIgnoreCase)) return ProgramKind.Vegetation;
        foreach (var lit in new[] { "Lit", "Standard", "Scene", "Diffuse", "Toon", "Character", "Unlit", "Default" })
            if (name.Contains(lit, StringComparison.OrdinalIgnoreCase)) return ProgramKind.Lit;
        known = false;
        return ProgramKind.Lit;
    }

    /// <summary>
    /// The program of a kind; for the lit and grass kinds <paramref name="lightmap"/> false picks the one that
    /// reads no light map and <paramref name="faces"/> false the one that needs the mesh's normals.
    /// </summary>
    public static GpuShader Get(ProgramKind kind, bool lightmap = true, bool faces = true)
    {
        if (kind is not (ProgramKind.Lit or ProgramKind.Grass)) lightmap = faces = true;
        if (s_programs.TryGetValue((kind, lightmap, faces), out var s)) return s;
        s = kind switch
        {
            ProgramKind.Terrain => Raylib.LoadShaderFromMemory(VertexStage(false), TerrainFragment),
            ProgramKind.Vegetation => Raylib.LoadShaderFromMemory(VertexStage(true), LitFragment(true, true)),
            ProgramKind.VegetationDepth => Raylib.LoadShaderFromMemory(VertexStage(true), DepthFragment),
            ProgramKind.Sky => Raylib.LoadShaderFromMemory(VertexStage(false, atFarPlane: true), SkyFragment),
            ProgramKind.Grass => Raylib.LoadShaderFromMemory(VertexStage(false), LitFragment(lightmap, faces, grass: true)),
            _ => Raylib.LoadShaderFromMemory(VertexStage(false), LitFragment(lightmap, faces)),
        };
        if (!Raylib.IsShaderValid(s))
        {
            // Raylib falls back to its default program, which draws the base map and colour.
            Log.Error($"The {kind} program did not compile; its draws use the default program.");
        }
        unsafe
        {
            if (kind is ProgramKind.Vegetation or ProgramKind.VegetationDepth)
                s.Locs[LocMatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
            // Material maps 0..6 bind to texture0..texture6.
            for (int i = 0; i < 7; i++) s.Locs[LocMapDiffuse + i] = Raylib.GetShaderLocation(s, "texture" + i);
        }
        // Each sampler reads its own unit from the start, whether or not a draw has bound that unit yet: which unit
        // a sampler reads is part of the state the driver builds the program's pixel code for, and a sampler left
        // at unit 0 until a first light-mapped draw set it made every later draw of the program a new build.
        for (int i = 0; i < 7; i++) Set(s, "texture" + i, i);
        Set(s, "shadowMap", ShadowPass.Unit);
        Set(s, "fogTexture", EnvironmentUniforms.FogTextureUnit);
        s_programs[(kind, lightmap, faces)] = s;
        return s;
    }

    // The builds WarmAll queued, taken a few a frame.
    private static readonly Queue<Action> s_toBuild = new();
    private static bool s_passWarmUpDue;

    /// <summary>
    /// Queues every program to be compiled once, behind the loading panel of the first scene switch: under a
    /// software rasteriser each compile takes a millisecond or more, and made on first use they landed together in
    /// the first frames of the world. <see cref="BuildQueued"/> compiles them over the next frames; a program a draw
    /// needs before its turn is compiled at that draw. Once all are made, the post-process passes are drawn ahead.
    /// </summary>
    public static void WarmAll()
    {
        foreach (var kind in Enum.GetValues<ProgramKind>())
            foreach (bool lightmap in (bool[])[true, false])
                foreach (bool faces in (bool[])[true, false])
                {
                    // The other kinds have one program each.
                    if (kind is not (ProgramKind.Lit or ProgramKind.Grass) && !(lightmap && faces)) continue;
                    var (k, l, f) = (kind, lightmap, faces);
                    s_toBuild.Enqueue(() => Get(k, l, f));
                }
        s_toBuild.Enqueue(ShadowPass.Warm);
        s_toBuild.Enqueue(() => _ = OutlineProgram.Uniforms);
        s_toBuild.Enqueue(WaterProgram.Warm);
        for (int pass = 0; pass < PostProcessPrograms.PassCount; pass++)
        {
            int p = pass;
            s_toBuild.Enqueue(() => PostProcessPrograms.TryGet(p, out _));
        }
        s_passWarmUpDue = true;
    }

    /// <summary>
    /// Compiles the next queued programs, within the frame's warm-up budget (the looks' warm-up, drawn later in the
    /// frame, takes what is left of it); the frame the last is made queues the post-process passes' warm-up.
    /// </summary>
    public static void BuildQueued()
    {
        if (s_toBuild.Count == 0 && !s_passWarmUpDue) return;
        SceneDrawer.UnderWarmBudget(s_toBuild);
        if (s_toBuild.Count > 0 || !s_passWarmUpDue) return;
        s_passWarmUpDue = false;
        SceneDrawer.QueuePassWarmUp(EngineContext.Current.Time.FrameCount);
    }

    public static void Set(GpuShader s, string name, float v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Float);
    public static void Set(GpuShader s, string name, int v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Int);
    public static void Set(GpuShader s, string name, System.Numerics.Vector3 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec3);
    public static void Set(GpuShader s, string name, System.Numerics.Vector4 v) => Raylib.SetShaderValue(s, Raylib.GetShaderLocation(s, name), v, ShaderUniformDataType.Vec4);

    // The instanced programs' uniforms, found once rather than at every batch.
    private static readonly ProgramUniforms?[] s_instanced = new ProgramUniforms?[(int)ProgramKind.VegetationDepth + 1];

    /// <summary>The uniforms of a kind's program as <see cref="Get"/> makes it (light map and face shading on).</summary>
    public static ProgramUniforms Uniforms(ProgramKind kind) => s_instanced[(int)kind] ??= ProgramUniforms.Of(Get(kind));

    /// <summary>Gives every program made so far this frame's shadow values.</summary>
    public static void BindShadows()
    {
        foreach (var (key, program) in s_programs)
            if (key.Item1 is ProgramKind.Lit or ProgramKind.Terrain or ProgramKind.Grass or ProgramKind.Vegetation) ShadowPass.Bind(program);
    }

    public static void FreeAll()
    {
        s_toBuild.Clear();
        s_passWarmUpDue = false;
        foreach (var s in s_programs.Values) Raylib.UnloadShader(s);
        s_programs.Clear();
        Array.Clear(s_instanced);
        EnvironmentUniforms.ForgetAll();
    }
}
