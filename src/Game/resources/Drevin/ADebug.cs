namespace Brivo;

// Stands in for the publisher SDK's log facade: only its level, which the update service's log switches follow.
public static class ADebug
{
    public enum LogPriority { Info = 0, Event = 1, Error = 2, None = 3 }

    public static LogPriority Level = LogPriority.Info;
}
