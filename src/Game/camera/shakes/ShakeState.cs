namespace Game.Cameras;

/// <summary>Whether an animator state's shake has been requested.</summary>
public enum ShakeState
{
    none = 0,
    shaking = 1,
}
