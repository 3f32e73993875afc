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
        var counter = new SceneObject("FrameCounter");
        counter.Add<FrameCounter>();
        CameraPreview.Create();
        StartupScene.Create(StartupScene.ReadPackagedLoadingConfig());
    }
}
