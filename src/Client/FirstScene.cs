using Engine;
using Game.Core;

namespace Client;

/// <summary>The first scene the client loads: the patch screen and the start-up object <see cref="MainStart"/>.</summary>
public static class FirstScene
{
    public const string Name = "first";

    public static void Register(string? centerServer = null) => SceneSystem.Register(Name, scene => Build(scene, centerServer));

    private static void Build(Scene scene, string? centerServer)
    {
        // The counter outlives the first scene, so its line keeps counting in the world too.
        var counter = new SceneObject("FrameCounter");
        counter.KeepAcrossLoads();
        counter.Add<FrameCounter>();
        CameraPreview.Create();
        StartupScene.Create(PeerAddresses.WithCenterServer(StartupScene.ReadPackagedLoadingConfig(), centerServer));
    }
}
