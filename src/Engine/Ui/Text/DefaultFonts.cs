namespace Engine;

/// <summary>
/// The kit's default face chain, read once per thread and folder list: the faces are a few megabytes, and hosts
/// on one test thread come and go.
/// </summary>
internal static class DefaultFonts
{
    public static readonly string[] Faces = ["DejaVuSans.ttf", "DroidSansFallbackFull.ttf", "Loma.ttf"];

    [ThreadStatic] private static Dictionary<string, FontChain?>? t_chains;

    public static FontChain? For(List<string> folders)
    {
        var key = string.Join("\n", folders);
        var chains = t_chains ??= new Dictionary<string, FontChain?>();
        if (chains.TryGetValue(key, out var known)) return known;
        var json = System.Text.Encoding.UTF8.GetBytes($"{{\"format\":\"{FontChain.Format}\",\"faces\":[\"{string.Join("\",\"", Faces)}\"]}}");
        var chain = FontChain.Load("default", json, folders);
        chains[key] = chain;
        return chain;
    }
}
