namespace Engine;

/// <summary>Lets the pointer hit the graphics of its canvas; switched off, the canvas is drawn but not hit.</summary>
public sealed class UiHitTester : Behaviour
{
}
