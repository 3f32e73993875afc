namespace Engine;

/// <summary>Loads, unloads and activates the scenes of the calling thread's engine context.</summary>
public static class SceneSystem
{
    private static SceneTable S => EngineContext.Current.Scenes;

    /// <summary>Registers the code that builds scene <paramref name="name"/> into a fresh scene.</summary>
    public static void Register(string name, Action<Scene> build) => S.Register(name, build);

    public static bool IsRegistered(string name) => S.IsRegistered(name);

    /// <summary>Loads at the next frame's scene point. Single unloads every other scene except the persistent one.</summary>
    public static SceneLoadOp LoadAsync(string name, LoadMode mode = LoadMode.Single) => S.LoadAsync(name, mode);

    /// <summary>Loads at once (tests and start-up); null, logged, for an unknown name.</summary>
    public static Scene? LoadNow(string name, LoadMode mode = LoadMode.Single) => S.LoadNow(name, mode);

    public static AsyncOp UnloadAsync(Scene scene) => S.UnloadAsync(scene);

    public static Scene CreateEmpty(string name) => S.CreateEmpty(name);

    public static Scene Active => S.Active;

    public static Scene Persistent => S.Persistent;

    public static void MakeActive(Scene scene) => S.MakeActive(scene);

    public static IReadOnlyList<Scene> Loaded => S.Loaded;

    public static LoadPriority LoadPriority { get => S.Priority; set => S.Priority = value; }

    public static event Action<Scene, LoadMode> SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static event Action<Scene> SceneUnloaded
    {
        add => S.SceneUnloaded += value;
        remove => S.SceneUnloaded -= value;
    }
}
