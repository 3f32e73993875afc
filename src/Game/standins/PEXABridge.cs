namespace Game.Standins;

/// <summary>Stands in for the publisher bridge: only the two platform values the token login reads.</summary>
public sealed class PEXABridge
{
    private static PEXABridge? s_instance;

    public static PEXABridge Instance => s_instance ??= new PEXABridge();

    public int AssistGamePlat;
    public int CloudGamePlat;

    public void SetAssistGamePlat(int plat) => AssistGamePlat = plat;

    public void SetCloudGamePlat(int plat) => CloudGamePlat = plat;

    internal static void ResetForTests() => s_instance = null;
}
