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

    /// <summary>The web view is not part of this client: the address is logged by its scheme and host only.</summary>
    public void OpenWebview(string? url)
    {
        var where = Uri.TryCreate(url, UriKind.Absolute, out var u) ? $"{u.Scheme}://{u.Host}" : "an address that is not absolute";
        Engine.Log.Info($"sdk: a web view was asked for {where}");
    }

    internal static void ResetForTests() => s_instance = null;
}
