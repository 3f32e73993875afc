namespace Engine;

/// <summary>An object of the device's own side (an activity, a package manager …) that answers named calls.</summary>
public interface IPlatformObject
{
    /// <summary>Calls <paramref name="method"/>; a failure of the device side throws.</summary>
    object? Call(string method, params object?[] args);
}

/// <summary>
/// Where the game reaches the device's own side. A desktop has none: <see cref="CurrentActivity"/> stays null and
/// every query answers as a device without the feature. Tests and device builds set it.
/// </summary>
public static class PlatformBridge
{
    public static IPlatformObject? CurrentActivity { get; set; }
}
