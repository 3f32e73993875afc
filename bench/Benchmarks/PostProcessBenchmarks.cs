using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Core;
using Game.Render;

namespace Benchmarks;

/// <summary>
/// The main camera's post-process chain headless: rebuilding the "Post Process Stack" (bloom over four levels, then
/// depth of field) beside recording the same number of commands into a bare buffer (goal: 0 B after the first
/// build), and a frame that runs the recorded chain with its temporary textures beside a frame without one.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 6)]
public class PostProcessBenchmarks
{
    private HeadlessHost m_host = null!, m_idle = null!;
    private PostProcessController m_controller = null!;
    private PostProcessPresetData m_preset = null!;
    private readonly CommandBuffer m_bare = new("bare");
    private readonly PropertyBlock m_block = new();
    private Material m_material = null!;
    private int m_commands;

    [GlobalSetup]
    public void Setup()
    {
        m_idle = new HeadlessHost();
        Screen.SetResolution(1280, 720, false);
        m_idle.Run(2);
        m_host = new HeadlessHost();
        Screen.SetResolution(1280, 720, false);
        var o = new SceneObject("Main Camera") { Tag = "MainCamera" };
        o.Add<Camera>();
        m_controller = o.Add<PostProcessController>();
        m_preset = new PostProcessPresetData { m_Bloom = true, m_BlurIterations = 4, m_DepthOfField = true };
        m_controller.m_PostProcessPresets = [m_preset];
        m_controller.Enabled = true;
        m_commands = o.Get<Camera>()!.GetCommandBuffers(RenderEvent.BeforeImageEffects)[0].Commands.Count;
        m_material = m_controller.Material!;
        m_host.Run(2);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_host.Dispose();
        m_idle.Dispose();
    }

    [Benchmark]
    public int RebuildStack()
    {
        m_controller.UpdatePropertiesByPresets(m_preset);
        return m_controller.finalStep == PostProcessController.PostProcessStep.DepthOfField ? 1 : 0;
    }

    [Benchmark(Baseline = true)]
    public int RecordBareCommands()
    {
        var cmd = m_bare;
        cmd.Clear();
        for (int i = 0; i < m_commands; i++) cmd.DrawMesh(ImageEffectsUtils.fullscreenTriangle, Matrix4x4.Identity, m_material, 0, i & 15, m_block);
        return cmd.Commands.Count;
    }

    [Benchmark]
    public void FrameWithChain() => m_host.Step(1);

    [Benchmark]
    public void FrameWithout() => m_idle.Step(1);
}
