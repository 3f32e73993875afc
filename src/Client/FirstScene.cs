using Engine;
using Game.Core;

namespace Client;

/// <summary>The first scene the client loads: the patch screen and the start-up object <see cref="MainStart"/>.</summary>
public static class FirstScene
{
    public const string Name = "first";

    public static void Register() => SceneSystem.Register(Name, Build);

    private static void Build(Scene scene)
    {
        // The counter outlives the first scene, so its line keeps counting in the world too.
        var counter = new SceneObject("FrameCounter");
        counter.KeepAcrossLoads();
        counter.Add<FrameCounter>();
        CameraPreview.Create();
        StartupScene.Create(StartupScene.ReadPackagedLoadingConfig());
    }
}
