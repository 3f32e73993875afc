namespace Game.Ui;

/// <summary>How a position tween's offset would apply; stored for the scripts.</summary>
public enum TweenMoveType { Default = 0, OffsetIn = 1, OffsetOut = 2 }
