using Engine;
using Game.Audio;
using Game.Resources;

namespace Game.Core;

/// <summary>
/// Builds the first scene in code: the patch screen, the inactive holders of the Lua, sound and data managers
/// and of the framework, and the start-up object, which wakes last so that everything it refers to exists.
/// </summary>
public static class StartupScene
{
    /// <summary>Reads the boot configuration from the packaged files; null (logged) when it is missing.</summary>
    public static string? ReadPackagedLoadingConfig()
    {
        var path = AppPaths.Resolve(AppPaths.StreamingAssetsPath, MainStart.LoadingConfigFileName);
        if (path != null && File.Exists(path))
        {
            try
            {
                return File.ReadAllText(path);
            }
            catch (IOException ex)
            {
                Log.Error($"start-up: the boot configuration could not be read: {ex.Message}");
                return null;
            }
        }
        Log.Error($"start-up: the packaged boot configuration \"{MainStart.LoadingConfigFileName}\" is missing");
        return null;
    }

    /// <param name="configure">Runs before the start-up object wakes, for settings such as the request time-out.</param>
    /// <param name="privacyConsent">Builds the patch screen with the first start's privacy-consent panel.</param>
    public static MainStart Create(string? loadingConfig, Action<MainStart>? configure = null, bool privacyConsent = false)
    {
        var patchRoot = new SceneObject("PatchUI");
        var patch = patchRoot.Add<PatchUIManager>();
        (patch.m_patchPanel, patch.m_announcePanel) = PatchPanelLayout.Create(patchRoot.Transform, privacyConsent);

        var start = new SceneObject("MainStart");
        start.Activate(false);
        var main = start.Add<MainStart>();
        main.m_patchUIManager = patch;
        patch.mainStart = main;
        main.m_loadingConfig = loadingConfig;
        main.m_RevlaManager = Holder<RavelManager>("RevlaManagerHolder");
        main.m_FMODManager = Holder<FMODManager>("FMODManagerHolder");
        main.m_DataTopManager = Holder<DataTopManager>("DataTopManagerHolder");
        main.m_FrameWork = new SceneObject("FrameWorkHolder");
        main.m_FrameWork.Activate(false);
        main.m_FrameWork.Add<TimerManager>();
        // The game-server connection's driver; the scripts' login requests reach it over the bus.
        main.m_FrameWork.Add<Game.Net.clientapp>();
        main.m_FrameWork.Add<Game.Net.NetworkManager>();
        // The scene manager moves the client between spaces for the whole run.
        main.m_FrameWork.Add<Game.World.GameSceneManager>();
        // Navigation lives for the whole run: the route planner and the cross-map navigator. The local nav builder's
        // controller comes with the first map root, which keeps it across loads.
        main.m_FrameWork.Add<Game.Navigation.NavigationManager>();
        main.m_FrameWork.Add<Game.Navigation.NavCrossSceneManager>();
        // The area environment and the hawk-eye and time-freeze looks follow the player through every scene.
        main.m_FrameWork.Add<Game.Render.Environment.EnvironmentManager>();
        main.m_FrameWork.Add<Nimbrel.PostProcess.PostProcessManager>();
        configure?.Invoke(main);
        start.Activate(true);
        return main;
    }

    private static SceneObject Holder<T>(string name) where T : Component, new()
    {
        var holder = new SceneObject(name);
        holder.Activate(false);
        holder.Add<T>();
        return holder;
    }
}
