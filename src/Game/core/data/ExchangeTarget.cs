namespace Game.Core;

/// <summary>A marker argument: the player asks to switch targets.</summary>
public sealed class ExchangeTarget
{
}
