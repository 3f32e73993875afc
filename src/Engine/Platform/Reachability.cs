namespace Engine;

public enum NetworkReach { NotReachable, ViaCarrier, ViaLocalArea }

/// <summary>Whether the network can be reached; the desktop reports a local network unless a test sets otherwise.</summary>
public static class Reachability
{
    public static NetworkReach Current
    {
        get => EngineContext.Current.Reach;
        set => EngineContext.Current.Reach = value;
    }
}
