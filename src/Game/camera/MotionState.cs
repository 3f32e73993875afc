namespace Game.Cameras;

/// <summary>What a character moved by <see cref="RPGMotor"/> is doing, as its animator reads it.</summary>
public enum MotionState
{
    Standing = 0,
    Walking = 1,
    Running = 2,
    Sprinting = 3,
    Jumping = 4,
    Falling = 5,
}
