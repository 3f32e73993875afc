namespace Engine;

/// <summary>The layer names of the current context; layer n is bit n of a mask.</summary>
public static class Layers
{
    public static string NameOf(int layer) => EngineContext.Current.Layers.NameOf(layer);
    public static int IndexOf(string name) => EngineContext.Current.Layers.IndexOf(name);
    public static void SetName(int layer, string name) => EngineContext.Current.Layers.SetName(layer, name);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int Mask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = IndexOf(n);
            if (i >= 0) mask |= 1 << i;
        }
        return mask;
    }
}
