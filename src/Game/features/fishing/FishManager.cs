using System.Numerics;
using Engine;
using Game.Util;
using Game.World;

namespace Game.Features;

/// <summary>
/// The scene's index of fishing areas: which area a position lies in, in the scene most recently loaded. Placed in
/// the scene with the path of its area data.
/// </summary>
public sealed class FishManager : TMonoSingleton<FishManager>
{
    public AreaProxy areaProxy = new();
    public string sceneName = "";

    protected override void OnAwake()
    {
        base.OnAwake();
        try
        {
            areaProxy.Init();
        }
        catch (Exception ex)
        {
            Log.Error($"fishing: the area data \"{areaProxy.m_areaDataPath}\" cannot be read ({ex.Message}); there are no fishing areas");
        }
        SceneSystem.SceneLoaded += OnSceneLoaded;
    }

    protected override void OnDestroyed()
    {
        SceneSystem.SceneLoaded -= OnSceneLoaded;
        areaProxy.DeInit();
        base.OnDestroyed();
    }

    private void OnSceneLoaded(Scene scene, LoadMode mode) => sceneName = scene.Name;

    /// <summary>The area at the position in the named scene (the current one when none), or the proxy's default id.</summary>
    public int GetAreaId(Vector3 position, string? scene) => areaProxy.GetAreaId(position, scene ?? sceneName);
}
