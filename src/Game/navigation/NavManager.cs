namespace Game.Navigation;

/// <summary>The navigation's plain singleton; it has no members of its own.</summary>
public sealed class NavManager
{
    private static readonly Lazy<NavManager> s_instance = new(() => new NavManager());

    public static NavManager Instance => s_instance.Value;
}
