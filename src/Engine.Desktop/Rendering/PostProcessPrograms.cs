using Raylib_cs;
using GpuShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// The sixteen passes of the post-process shader as GLSL 330 programs drawn over the full-screen triangle: box and
/// dual-filter down- and up-sampling, the bloom threshold and combine, colour grading with the rational tone curve,
/// a copy, and the depth of field's circle of confusion, prefilter, bokeh disc, postfilter and combine. The pass
/// that ends a chain (FINAL_BLOOM, FINAL_DOF) grades and tone-maps as well.
/// </summary>
internal static class PostProcessPrograms
{
    public const string ShaderName = "Hidden/PostProcess/PostProcess Controller";
    public const int PassCount = 16;

    /// <summary>The depth of field's circle of confusion, which writes a target of its own format.</summary>
    public const int CircleOfConfusionPass = 10;

    /// <summary>
    /// The passes that can end a chain, and so draw straight into the view (the bloom, blur and depth of field
    /// combines, the lone grading), and the copy that shows a camera's image.
    /// </summary>
    public static readonly int[] ChainEnds = [5, 6, 7, 8, 14];

    // The triangle's corners are clip-space positions already; the texture coordinates follow from them.
    internal const string VertexStage = """
        #version 330
        in vec3 vertexPosition;
        out vec2 uv;
        void main() { uv = vertexPosition.xy * 0.5 + 0.5; gl_Position = vec4(vertexPosition.xy, 0.0, 1.0); }
        """;

    private const string Common = """
        #version 330
        in vec2 uv;
        out vec4 finalColor;
        uniform sampler2D texture0;
        uniform sampler2D _BlurTex;
        uniform sampler2D _CoCTex;
        uniform sampler2D _DoFTex;
        uniform sampler2D _CameraDepthTexture;
        uniform vec4 _MainTex_TexelSize;
        uniform float _BloomAmount;
        uniform float _BloomThreshold;
        uniform float _BlurAmount;
        uniform vec4 _ColorGradingParams;
        uniform vec4 _ToneMappingCurveParams;
        uniform vec4 _DofParams;
        uniform vec4 _ZParams;
        uniform int _Final;
        vec3 tone(vec3 x) {
            vec4 k = _ToneMappingCurveParams;
            return clamp((x * (k.x * x + k.y)) / (x * (k.z * x + k.w) + 1.0), 0.0, 1.0);
        }
        vec3 grade(vec3 c) {
            c *= _ColorGradingParams.x;
            c = tone(c);
            float l = dot(c, vec3(0.2126, 0.7152, 0.0722));
            c = mix(vec3(l), c, _ColorGradingParams.y);
            c = (c - 0.5) * _ColorGradingParams.z + 0.5;
            return clamp(c, 0.0, 1.0);
        }
        vec3 tap(vec2 p) { return texture(texture0, p).rgb; }
        vec3 box(vec2 p) {
            vec2 d = _MainTex_TexelSize.xy * (0.5 + _BlurAmount * 0.25);
            return (tap(p + vec2(-d.x, -d.y)) + tap(p + vec2(d.x, -d.y)) + tap(p + vec2(-d.x, d.y)) + tap(p + vec2(d.x, d.y))) * 0.25;
        }
        vec3 dualDown(vec2 p) {
            vec2 d = _MainTex_TexelSize.xy * (0.5 + _BlurAmount * 0.25);
            return (tap(p) * 4.0 + tap(p - d) + tap(p + d) + tap(p + vec2(d.x, -d.y)) + tap(p + vec2(-d.x, d.y))) / 8.0;
        }
        vec3 dualUp(vec2 p) {
            vec2 d = _MainTex_TexelSize.xy * (0.5 + _BlurAmount * 0.25);
            vec3 s = tap(p + vec2(-d.x * 2.0, 0.0)) + tap(p + vec2(d.x * 2.0, 0.0)) + tap(p + vec2(0.0, -d.y * 2.0)) + tap(p + vec2(0.0, d.y * 2.0));
            s += (tap(p + vec2(-d.x, d.y)) + tap(p + vec2(d.x, d.y)) + tap(p + vec2(d.x, -d.y)) + tap(p + vec2(-d.x, -d.y))) * 2.0;
            return s / 12.0;
        }
        vec3 bright(vec3 c) {
            float b = max(c.r, max(c.g, c.b));
            float knee = max(_BloomThreshold * 0.2, 1e-4);
            float soft = clamp(b - _BloomThreshold + knee, 0.0, 2.0 * knee);
            soft = soft * soft / (4.0 * knee);
            float w = max(soft, b - _BloomThreshold) / max(b, 1e-4);
            return c * w;
        }
        float linearDepth(float d) { float n = _ZParams.x, f = _ZParams.y; return n * f / max(f - d * (f - n), 1e-5); }
        """;

    private static readonly string[] s_bodies =
    [
        /* 0 blurDownSampleBox */ "void main() { finalColor = vec4(box(uv), 1.0); }",
        /* 1 blurDownSampleDualFiltering */ "void main() { finalColor = vec4(dualDown(uv), 1.0); }",
        /* 2 bloomFirstBox */ "void main() { finalColor = vec4(bright(box(uv)), 1.0); }",
        /* 3 bloomFirstDualFiltering */ "void main() { finalColor = vec4(bright(dualDown(uv)), 1.0); }",
        /* 4 blurUpSampleBox */ "void main() { finalColor = vec4(box(uv), 1.0); }",
        /* 5 blurUpSampleDualFiltering */ "void main() { finalColor = vec4(dualUp(uv), 1.0); }",
        /* 6 bloomFinal */ """
            void main() {
                vec3 c = tap(uv) + texture(_BlurTex, uv).rgb * _BloomAmount;
                finalColor = vec4(_Final != 0 ? grade(c) : c, 1.0);
            }
            """,
        /* 7 colorGradingAndtoneMapping */ "void main() { finalColor = vec4(grade(tap(uv)), 1.0); }",
        /* 8 copy */ "void main() { finalColor = vec4(tap(uv), 1.0); }",
        /* 9 depthOfFieldCombineCheap */ "void main() { finalColor = vec4(mix(tap(uv), texture(_DoFTex, uv).rgb, texture(_CoCTex, uv).r), 1.0); }",
        /* 10 depthOfFieldCalcCOC */ """
            void main() {
                float z = linearDepth(texture(_CameraDepthTexture, uv).r);
                float coc = clamp((abs(z - _DofParams.x) - _DofParams.y) / max(_DofParams.y + 1.0, 1.0), 0.0, 1.0);
                finalColor = vec4(coc, coc, coc, 1.0);
            }
            """,
        /* 11 depthOfFieldPreFilter */ "void main() { finalColor = vec4(box(uv), 1.0); }",
        /* 12 depthOfFieldBokeh */ """
            void main() {
                vec3 s = vec3(0.0);
                float r = _DofParams.z;
                for (int i = 0; i < 16; i++) {
                    float a = float(i) * 2.39996;
                    float d = sqrt((float(i) + 0.5) / 16.0) * r;
                    s += tap(uv + vec2(cos(a), sin(a)) * d * _MainTex_TexelSize.xy * 2.0);
                }
                finalColor = vec4(s / 16.0, 1.0);
            }
            """,
        /* 13 depthOfFieldPostFilter */ "void main() { finalColor = vec4(box(uv), 1.0); }",
        /* 14 depthOfFieldCombine */ """
            void main() {
                float coc = texture(_CoCTex, uv).r;
                vec3 c = mix(tap(uv), texture(_DoFTex, uv).rgb, smoothstep(0.0, 1.0, coc));
                finalColor = vec4(_Final != 0 ? grade(c) : c, 1.0);
            }
            """,
        // Each level's own bloom and the wider one from below, averaged: adding them would multiply the bloom by the levels.
        /* 15 bloomUpSampleDualFiltering */ "void main() { finalColor = vec4((dualUp(uv) + texture(_BlurTex, uv).rgb) * 0.5, 1.0); }",
    ];

    private static readonly GpuShader[] s_programs = new GpuShader[PassCount];
    private static readonly bool[] s_made = new bool[PassCount];

    /// <summary>Compiles every pass now, so the first post-processed frame does not.</summary>
    public static void WarmAll()
    {
        for (int pass = 0; pass < PassCount; pass++) TryGet(pass, out _);
    }

    /// <summary>The program of a pass, made on first use; false for a pass outside the table or one that did not compile.</summary>
    public static bool TryGet(int pass, out GpuShader program)
    {
        program = default;
        if (pass < 0 || pass >= PassCount) return false;
        if (!s_made[pass])
        {
            s_made[pass] = true;
            s_programs[pass] = Raylib.LoadShaderFromMemory(VertexStage, Common + "\n" + s_bodies[pass]);
            if (!Raylib.IsShaderValid(s_programs[pass]))
            {
                Log.Error($"The post-process pass {pass} did not compile; it copies its source instead.");
                s_programs[pass] = default;
            }
        }
        program = s_programs[pass];
        return program.Id != 0;
    }

    public static void FreeAll()
    {
        for (int i = 0; i < PassCount; i++)
        {
            if (s_programs[i].Id != 0) Raylib.UnloadShader(s_programs[i]);
            s_programs[i] = default;
            s_made[i] = false;
        }
    }
}
