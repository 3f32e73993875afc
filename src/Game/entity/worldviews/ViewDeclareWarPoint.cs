namespace Game.Entity;

/// <summary>The body of a declare-war point.</summary>
public class ViewDeclareWarPoint : ViewPointBase
{
}
