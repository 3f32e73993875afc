using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Tools;

/// <summary>What the developers' tools do once a scene has loaded with its nearby detail.</summary>
public static class SceneLoadTools
{
    /// <summary>Turns the soak test on whatever the boot configuration says (the client's developer option).</summary>
    public static bool ForcePathFindingTest { get; set; }

    /// <summary>Ends the soak test after this many seconds of game time; 0 runs it for ever, as it ships.</summary>
    public static float PathFindingTestCap { get; set; }

    public static void AfterSceneLoad(ViewAvatar? player)
    {
        Game.Render.PostProcessController.EnsureOn(Game.Cameras.MainCamera.Instance);
        int switched = ArtConfigManager.Instance.ApplyToCameras();
        if (switched > 0) Log.Info($"art config: post-processing {(ArtConfigManager.Instance.EnablePostProcess ? "on" : "off")} on {switched} camera(s)");
        if (!(ForcePathFindingTest || LoadingConfigManager.Instance.IsAutoPathFinding()) || !EngineObject.IsAlive(player)) return;
        if (player.Object.Get<AutoTestPathFinding>() != null) return;
        var test = player.Object.Add<AutoTestPathFinding>();
        if (PathFindingTestCap > 0) test.CapSeconds = PathFindingTestCap;
        var grass = Game.World.GPUInstancingMgr.Instance;
        if (EngineObject.IsAlive(grass)) grass.Enabled = false;
    }
}
