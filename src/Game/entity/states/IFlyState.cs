namespace Game.Entity;

/// <summary>Marks the player's flying states.</summary>
public interface IFlyState : IRideState;
