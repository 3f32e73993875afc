/*
 * Compiles the outline shader the first time its uniforms are asked for and keeps it until it is
 * freed. Reading the uniforms must come before setting a width, since a width set with no program
 * loaded is dropped.
 */
using Raylib_cs;
using GpuShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>The outline pass's program: positions pushed out along the normals, one flat colour.</summary>
internal static class OutlineProgram
{
    /// <summary>
    /// Dividing by the transformed normal's length cancels the model's scale: at scale 2 and width
    /// 0.1 the push is 0.05 in model space, 0.1 in the world. A vertex without a normal stays where
    /// it is.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition; in vec3 vertexNormal;
        uniform mat4 mvp; uniform mat4 matModel; uniform float outlineWidth;
        void main() {
            // The push is in world units whatever the model's scale: the normal goes out through the model and back.
            vec3 n = length(vertexNormal) > 1e-6 ? normalize(vertexNormal) : vec3(0.0);
            vec3 worldN = mat3(matModel) * n;
            float s = length(worldN) > 1e-6 ? outlineWidth / length(worldN) : 0.0;
            gl_Position = mvp * vec4(vertexPosition + n * s, 1.0);
        }
        """;

    private const string Fragment = """
        #version 330
        uniform vec4 colDiffuse; out vec4 finalColor;
        void main() { finalColor = vec4(colDiffuse.rgb, 1.0); }
        """;

    private static GpuShader s_program;
    /// <summary>
    /// Set before compiling, so a failed compile is logged once and not tried again until Free
    /// clears it.
    /// </summary>
    private static bool s_made;
    private static ProgramUniforms? s_uniforms;
    private static int s_width = -1;
    /// <summary>
    /// NaN equals no number, so the first width after a load is sent whatever it is.
    /// </summary>
    private static float s_lastWidth = float.NaN;

    /// <summary>The program's uniforms, made on first use; null when it did not compile.</summary>
    public static ProgramUniforms? Uniforms
    {
        get
        {
            if (s_made) return s_uniforms;
            s_made = true;
            s_program = Raylib.LoadShaderFromMemory(Vertex, Fragment);
            if (!Raylib.IsShaderValid(s_program))
            {
                Log.Error("The outline program did not compile; outlines are not drawn.");
                return null;
            }
            s_width = Raylib.GetShaderLocation(s_program, "outlineWidth");
            s_uniforms = ProgramUniforms.Of(s_program);
            return s_uniforms;
        }
    }

    public static void SetWidth(float width)
    {
        // An unchanged width is not sent again, as the program keeps its uniform values between
        // draws.
        if (s_uniforms == null || s_width < 0 || width == s_lastWidth) return;
        Raylib.SetShaderValue(s_program, s_width, width, ShaderUniformDataType.Float);
        s_lastWidth = width;
    }

    /// <summary>
    /// Resets the remembered width too: a newly loaded program would otherwise miss a width equal
    /// to the last one sent.
    /// </summary>
    public static void Free()
    {
        if (s_made && s_uniforms != null) Raylib.UnloadShader(s_program);
        s_made = false;
        s_uniforms = null;
        s_lastWidth = float.NaN;
    }
}
