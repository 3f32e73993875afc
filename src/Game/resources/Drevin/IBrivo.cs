namespace Brivo;

public enum LogPriority { Debug = 0, Info = 1, Warning = 2, Event = 3, Error = 4, None = 5 }

public delegate void LogHandler(LogPriority pri, string msg);

/// <summary>The game id and key handed to the SDK's initialisation.</summary>
public sealed record InitializeInfo(long gameId, string gameKey);

// Stands in for the root of the publisher's game-services SDK: there is no native SDK on the desktop, so
// initialising only records that it happened (never the key) and the logger sets the update service's log level.
public sealed class IBrivo
{
    private static IBrivo? s_instance;
    public static IBrivo Instance => s_instance ??= new IBrivo();

    public bool Initialized { get; private set; }

    public int Initialize(InitializeInfo initInfo)
    {
        Initialized = initInfo.gameKey.Length > 0;
        return 0;
    }

    public void SetLogger(LogPriority pri, LogHandler? callback) => ADebug.Level = pri switch
    {
        LogPriority.Debug or LogPriority.Info or LogPriority.Warning => ADebug.LogPriority.Info,
        LogPriority.Event => ADebug.LogPriority.Event,
        LogPriority.Error => ADebug.LogPriority.Error,
        _ => ADebug.LogPriority.None,
    };

    internal static void ResetForTests() => s_instance = null;
}
