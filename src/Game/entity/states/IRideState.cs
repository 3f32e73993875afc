namespace Game.Entity;

/// <summary>Marks the player's riding and flying states.</summary>
public interface IRideState;
