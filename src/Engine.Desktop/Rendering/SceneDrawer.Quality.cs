using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

// What the quality settings change in the drawing: the main light's shadow map and the outline pass of outlined
// materials (the render scale is a camera drawing into a scaled texture shown full screen).
internal static partial class SceneDrawer
{
    /// <summary>The size the screen cameras draw at: the window's.</summary>
    private static int ScreenWidth => Raylib.GetRenderWidth();
    private static int ScreenHeight => Raylib.GetRenderHeight();

    // The frame's shadow map, from the main camera's surroundings; the lit programs read it this frame.
    private static void DrawShadowMap()
    {
        ShadowPass.Draw(LightDir, s_shadowMeshOf);
        ShaderPrograms.BindShadows();
        s_stats.ShadowCasters = ShadowPass.LastCasters;
    }

    private static readonly Func<Renderer, (Raylib_cs.Mesh, Matrix4x4)?> s_shadowMeshOf = ShadowMeshOf;

    private static (Raylib_cs.Mesh, Matrix4x4)? ShadowMeshOf(Renderer r)
    {
        var mesh = r switch
        {
            MeshRenderer m => m.SharedMesh,
            SkinnedMeshRenderer sk => BakedThisDraw(sk),
            _ => null,
        };
        if (!Alive.Of(mesh)) return null;
        var gpu = default(Raylib_cs.Mesh);
        bool uploaded = r is SkinnedMeshRenderer { SharedMesh: { } source } && !ReferenceEquals(source, mesh)
            ? GpuResources.TryPosed(source, mesh, out gpu)
            : GpuResources.TryMesh(mesh, out gpu);
        if (!uploaded) return null;
        var t = r.Transform;
        return (gpu, Renderer.Trs(t.Position, t.Rotation, t.WorldScale) * MirrorZ);
    }

    // The outline: a material carrying the outline value with its outline pass on gets a second pass of its
    // back faces, pushed out along the normals, in the outline colour.
    private static bool HasOutline(Engine.Material? m) =>
        Alive.Of(m) && m.GetFloat(RenderPasses.OutlineEffect) >= 0.5f && m.GetPassEnabled(RenderPasses.OutlineLightMode);

    private static unsafe void DrawOutline(Raylib_cs.Mesh gpu, Engine.Material material, in Matrix4x4 model, bool closed)
    {
        if (gpu.VaoId == 0 || gpu.Normals == null) return;
        var program = OutlineProgram.Uniforms;
        if (program == null) return;
        var c = material.HasProperty(RenderPasses.OutlineColor) ? material.GetColor(RenderPasses.OutlineColor) : new Engine.Color(0.05f, 0.04f, 0.03f, 1);
        float width = material.HasProperty(RenderPasses.OutlineWidth) ? material.GetFloat(RenderPasses.OutlineWidth) : RenderPasses.DefaultOutlineWidth;
        ref var mat = ref Mat();
        mat.Shader = program.Shader;
        mat.Maps[0].Color = ToRl(c);
        OutlineProgram.SetWidth(width);
        // The far faces only: the body drawn before keeps its front, the inflated shell shows around it.
        int bodyFace = s_cameraHand * MathF.Sign(Det3(model)) == StandardHand ? CullFront : CullBack;
        int shellFace = bodyFace == CullFront ? CullBack : CullFront;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(shellFace == CullFront ? 0 : 1);
        program.Draw(gpu, mat, model * MirrorZ);
        Rlgl.DrawRenderBatchActive();
        s_cullFace = shellFace;
        SetCulling(closed, model);
        s_stats.Outlines++;
    }

    /// <summary>The renderer value the frozen look reads: above 0 the character shows under ice.</summary>
    public const string FrozenProperty = "_FrozenEffect";

    // The mip-map bias of the quality and the frozen look of the renderer's block.
    private static void SetLooks(ProgramUniforms u, Renderer r)
    {
        u.Set(Uniform.SampleBias, QualitySettings.MipMapBias);
        var block = r.Properties;
        u.Set(Uniform.FrozenOn, block is not null && block.GetFloat(FrozenProperty) > 0);
        // A renderer whose block gives either ratio has a look of its own; a ratio it leaves out is 0, and without a
        // colour of its own its tint keeps its colour (a colour ratio of 1 alone shows it as it is).
        bool hawk = EnvironmentUniforms.HawkEyeLookOn && block is not null
            && (block.HasFloat(HawkEyeGrayRatioProperty) || block.HasFloat(HawkEyeColorRatioProperty));
        u.Set(Uniform.HawkEntity, hawk ? new Vector4(block!.GetFloat(HawkEyeGrayRatioProperty), block.GetFloat(HawkEyeColorRatioProperty), 1, 0) : Vector4.Zero);
        if (hawk) u.Set(Uniform.HawkTint, block!.HasVector(EnvironmentUniforms.HawkEyeColor) ? block.GetVector(EnvironmentUniforms.HawkEyeColor) : Vector4.One);
    }

    // A renderer's own hawk-eye mode, as the views' mode sets write it into the renderer's block.
    private const string HawkEyeGrayRatioProperty = "_HawkEyeGrayRatio";
    private const string HawkEyeColorRatioProperty = "_HawkEyeColorRatio";

    private static void FreeQuality()
    {
        ShadowPass.FreeAll();
        OutlineProgram.Free();
    }
}
