using Engine;
using Game.Core;

namespace Client;

/// <summary>The first scene the client loads: the patch screen and the start-up object <see cref="MainStart"/>.</summary>
public static class FirstScene
{
    public const string Name = "first";

    /// <param name="privacyConsent">The patch screen carries the first start's privacy-consent panel.</param>
    public static void Register(string? centerServer = null, bool privacyConsent = false) =>
        SceneSystem.Register(Name, scene => Build(scene, centerServer, privacyConsent));

    private static void Build(Scene scene, string? centerServer, bool privacyConsent)
    {
        // The counter outlives the first scene, so its line keeps counting in the world too.
        var counter = new SceneObject("FrameCounter");
        counter.KeepAcrossLoads();
        counter.Add<FrameCounter>();
        CameraPreview.Create();
        StartupScene.Create(PeerAddresses.WithCenterServer(StartupScene.ReadPackagedLoadingConfig(), centerServer), privacyConsent: privacyConsent);
    }
}
