using Engine;

namespace Client;

/// <summary>The first scene the client loads: the object that starts the client.</summary>
public static class FirstScene
{
    public const string Name = "first";

    public static void Register() => SceneSystem.Register(Name, Build);

    private static void Build(Scene scene)
    {
        var counter = new SceneObject("FrameCounter");
        counter.Add<FrameCounter>();
    }
}
