namespace Game.Entity;

/// <summary>The body of a buff point.</summary>
public class ViewBuffPoint : ViewPointBase
{
}
