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
        Follow(test);
        var grass = Game.World.GPUInstancingMgr.Instance;
        if (EngineObject.IsAlive(grass)) grass.Enabled = false;
    }

    private static AutoTestPathFinding? s_pathFindingTest;
    private static AutoTestPathFinding.Carried? s_carried;
    private static EventDelegate? s_onViewRemoved, s_onViewMade;

    // The player's view is made again when the fields its body is made from change: the test goes on on the new one.
    private static void Follow(AutoTestPathFinding test)
    {
        s_pathFindingTest = test;
        s_carried = null;
        // Registered afresh with each test, so a bus that was reset in between hears them too.
        if (s_onViewRemoved != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, s_onViewRemoved);
        if (s_onViewMade != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, s_onViewMade);
        s_onViewRemoved = OnViewRemoved;
        s_onViewMade = OnViewMade;
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_REMOVE_VIEW_ENTITY, s_onViewRemoved);
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_CREATE_VIEW_ENTITY_FINISH, s_onViewMade);
    }

    private static void OnViewRemoved(object[] args)
    {
        var test = s_pathFindingTest;
        // A test that ended is not carried on; one that went with its view otherwise starts anew at the next scene load.
        if (!EngineObject.IsAlive(test) || !test.Enabled || args.Length == 0 || args[0] is not int id) return;
        if (test.Object.Get<ViewAvatar>()?.m_entity?.id != id) return;
        s_carried = test.Snapshot();
        s_pathFindingTest = null;
    }

    private static void OnViewMade(object[] args)
    {
        if (s_carried is not { } carried || args.Length == 0 || args[0] is not int id) return;
        if (ViewEntityManager.Instance?.Player is not ViewAvatar player || player.m_entity?.id != id || player.Object.Get<AutoTestPathFinding>() != null) return;
        var test = player.Object.Add<AutoTestPathFinding>();
        test.CarryOn(carried);
        s_pathFindingTest = test;
        s_carried = null;
    }
}
