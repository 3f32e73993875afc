namespace Game.Services;

// Stands in for the publisher SDK bridge until the platform services land: the two platform values read by
// the connection driver and the token login.
public sealed class PEXABridge
{
    private static PEXABridge? s_instance;

    public static PEXABridge Instance => s_instance ??= new PEXABridge();

    public int AssistGamePlat { get; private set; }
    public int CloudGamePlat { get; private set; }

    public void SetAssistGamePlat(int plat) => AssistGamePlat = plat;
    public void SetCloudGamePlat(int plat) => CloudGamePlat = plat;

    internal static void ResetForTests() => s_instance = null;
}
