namespace Game.Entity;

/// <summary>The body of a revive point.</summary>
public class ViewRelivePoint : ViewPointBase
{
}
