namespace Game.Entity;

/// <summary>The kinds of the server's <c>force</c> field that the client tells apart.</summary>
public enum ForceType
{
    Monster = 2,
    NPC = 6,
}
