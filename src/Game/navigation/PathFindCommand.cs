using System.Numerics;

namespace Game.Navigation;

// Stands in for the navigation's path-find command: it records the request and reports whether it would start.
public sealed class PathFindCommand
{
    /// <summary>A radius that makes navigation use the ride-state stop distance.</summary>
    public const float RideStateRadius = -1;

    // No teleporter information is cached by this stand-in; the clear is counted.
    public static int ClearCount { get; private set; }

    public static void ClearCache() => ClearCount++;

    // Stands in for restarting the last navigation: the forced re-navigations asked for are counted.
    public static int ReNavigateCount { get; private set; }

    public static void ReNavigate(bool forceTeleport)
    {
        if (forceTeleport) ReNavigateCount++;
    }

    public PathFindCommand(Vector3 source, Vector3 target, float radius, Action<bool>? callback)
    {
        Source = source;
        Target = target;
        Radius = radius;
        Callback = callback;
    }

    public Vector3 Source { get; }
    public Vector3 Target { get; }
    public float Radius { get; }
    public Action<bool>? Callback { get; }
    public bool Started { get; private set; }

    /// <summary>Whether navigation started; a zero target starts nothing and reports false to the callback.</summary>
    public bool Run()
    {
        if (Target == Vector3.Zero)
        {
            Callback?.Invoke(false);
            return false;
        }
        Started = true;
        CommandFactory.Instance.LastStarted = this;
        return true;
    }
}
