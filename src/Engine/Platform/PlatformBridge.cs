namespace Engine;

/// <summary>An object of the device's own side (an activity, a package manager …) that answers named calls.</summary>
public interface IPlatformObject
{
    /// <summary>Calls <paramref name="method"/>; a failure of the device side throws.</summary>
    object? Call(string method, params object?[] args);
}

/// <summary>An intent handed to the device's activity: an action and the address it acts on.</summary>
public sealed record PlatformIntent(string Action, string Data);

/// <summary>
/// Where the game reaches the device's own side. A desktop has none: <see cref="CurrentActivity"/> stays null and
/// every query answers as a device without the feature; static classes of the device side answer only once a
/// stand-in is registered for them. Tests and device builds set them.
/// </summary>
public static class PlatformBridge
{
    private static readonly Dictionary<string, IPlatformObject> s_classes = new(StringComparer.Ordinal);

    public static IPlatformObject? CurrentActivity { get; set; }

    /// <summary>Makes <paramref name="stand"/> answer the static methods of <paramref name="className"/>; null removes it.</summary>
    public static void RegisterClass(string className, IPlatformObject? stand)
    {
        lock (s_classes)
        {
            if (stand == null) s_classes.Remove(className);
            else s_classes[className] = stand;
        }
    }

    /// <summary>Calls a static method of a device-side class; without a stand-in for the class nothing is called (logged).</summary>
    public static object? CallStatic(string className, string method, params object?[] args)
    {
        IPlatformObject? stand;
        lock (s_classes) s_classes.TryGetValue(className, out stand);
        if (stand != null) return stand.Call(method, args);
        Log.Info($"platform: {className}.{method} has no device side here; nothing called");
        return null;
    }

    /// <summary>Drops every stand-in and the activity (tests).</summary>
    public static void Reset()
    {
        CurrentActivity = null;
        lock (s_classes) s_classes.Clear();
    }
}
