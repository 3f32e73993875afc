namespace Game.Cameras;

/// <summary>The directions <see cref="ShakeCamera"/> shakes in.</summary>
public enum ShakeMode
{
    NoShaking = 0,
    UpDown = 1,
    LeftRight = 2,
    AllDirection = 3,
}
