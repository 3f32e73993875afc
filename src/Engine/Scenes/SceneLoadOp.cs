namespace Engine;

/// <summary>A scene load in progress; done when the scene is built and active (or failed, with <see cref="Error"/>).</summary>
public sealed class SceneLoadOp : AsyncOp
{
    internal SceneLoadOp(string name, LoadMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadMode Mode { get; }
    public Scene? Scene { get; internal set; }
    public string? Error { get; internal set; }

    /// <summary>When false the loaded scene waits at 0.9 and is not activated until set back to true.</summary>
    public bool AllowActivation { get; set; } = true;
}
