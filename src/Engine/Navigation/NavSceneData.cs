namespace Engine;

/// <summary>
/// The nav data a scene names in its settings under "nav" (a ".nav" path): added when the scene is loaded,
/// removed when it is unloaded. A missing or refused file leaves the scene without nav data, logged.
/// </summary>
public static class NavSceneData
{
    public const string SettingKey = "nav";

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, HandleBox> s_handles = new();

    private sealed class HandleBox
    {
        public NavMeshHandle Handle;
    }

    internal static void Attach(SceneTable scenes)
    {
        scenes.SceneLoaded += (scene, _) => OnSceneLoaded(scene);
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>The handle of the scene's nav data, or an invalid one.</summary>
    public static NavMeshHandle HandleOf(Scene scene) => s_handles.TryGetValue(scene, out var box) ? box.Handle : default;

    /// <summary>Adds the data the scene's settings name; called by the scene table when a scene has loaded.</summary>
    public static void OnSceneLoaded(Scene scene)
    {
        if (!scene.Settings.TryGetValue(SettingKey, out var value) || value is null) return;
        var path = value as string ?? value.ToString();
        if (string.IsNullOrEmpty(path)) return;
        if (s_handles.TryGetValue(scene, out var old) && old.Handle.IsValid) NavMesh.Remove(old.Handle);
        var asset = Assets.Load<TextAsset>(path);
        if (asset == null)
        {
            Log.Error($"Scene {scene.Name}: its nav data {path} is missing.");
            return;
        }
        var data = NavMeshFile.Read(asset.Bytes, path);
        if (data is null) return;
        s_handles.AddOrUpdate(scene, new HandleBox { Handle = NavMesh.Add(data) });
    }

    /// <summary>Removes the scene's data; called by the scene table when a scene has unloaded.</summary>
    public static void OnSceneUnloaded(Scene scene)
    {
        if (!s_handles.TryGetValue(scene, out var box)) return;
        NavMesh.Remove(box.Handle);
        s_handles.Remove(scene);
    }
}
