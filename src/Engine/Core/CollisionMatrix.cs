namespace Engine;

/// <summary>Which layer pairs collide, in the current context; physics reads it when it exists.</summary>
public static class CollisionMatrix
{
    public static void Ignore(int a, int b, bool ignore = true) => EngineContext.Current.Layers.SetIgnored(a, b, ignore);
    public static bool IsIgnored(int a, int b) => EngineContext.Current.Layers.IsIgnored(a, b);
}
