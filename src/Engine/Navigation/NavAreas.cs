namespace Engine;

/// <summary>
/// The named areas of the nav data. Area 0 is "Walkable", the area every run-time build gives its cells; a
/// query's area mask holds bit <c>1 &lt;&lt; index</c> for each area it may use.
/// </summary>
public static class NavAreas
{
    public const int Walkable = 0;
    public const int AllAreas = -1;

    private static readonly string[] s_names = { "Walkable", "MainRoad", "Water" };

    /// <summary>The index of the area <paramref name="name"/>, or −1 when there is none.</summary>
    public static int IndexOf(string name) => Array.IndexOf(s_names, name);

    /// <summary>The name of area <paramref name="index"/>, or null.</summary>
    public static string? NameOf(int index) => index >= 0 && index < s_names.Length ? s_names[index] : null;

    /// <summary>The mask of one area; 0 for an unknown name.</summary>
    public static int MaskOf(string name)
    {
        int i = IndexOf(name);
        return i < 0 ? 0 : 1 << i;
    }
}
