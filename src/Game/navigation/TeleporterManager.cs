namespace Game.Navigation;

// Stands in for the navigation subsystem's teleporter registry: only the reset the data managers call.
public sealed class TeleporterManager
{
    private static readonly Lazy<TeleporterManager> s_instance = new(() => new TeleporterManager());

    public static TeleporterManager Instance => s_instance.Value;

    public int ResetCount { get; private set; }

    public void ResetData() => ResetCount++;
}
