namespace Game.Services;

// Stands in for the publisher SDK bridge until subsystem 23 lands: the two platform flags the driver reads.
public sealed class PEXABridge
{
    public static PEXABridge Instance { get; } = new();

    public int AssistGamePlat { get; private set; }
    public int CloudGamePlat { get; private set; }

    public void SetAssistGamePlat(int value) => AssistGamePlat = value;
    public void SetCloudGamePlat(int value) => CloudGamePlat = value;
}
