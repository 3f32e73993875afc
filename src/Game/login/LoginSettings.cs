using System.Text.Json;

namespace Game.Login;

/// <summary>
/// Deployment settings of the login service: the fixed text of the login-key exchange and the RSA public key
/// (XML key-value form). They live in a settings file next to the packaged files, not in the source.
/// </summary>
public static class LoginSettings
{
    /// <summary>The settings file, relative to the packaged-files folder.</summary>
    public const string SettingsFile = "config/login.json";

    /// <summary>The text the service expects in <see cref="LoginKeyRequest.RStr"/>.</summary>
    public static string KeyExchangeText { get; set; } = "";

    /// <summary>The RSA public key handed to each login client's provider.</summary>
    public static string PublicKey { get; set; } = "";

    /// <summary>Reads "keyExchangeText" and "publicKey"; a missing or unreadable file keeps the current values.</summary>
    public static bool LoadSettings(string? path)
    {
        if (path == null || !File.Exists(path))
        {
            Engine.Log.Warning($"login settings \"{path}\" not found; keeping the current values");
            return false;
        }
        try
        {
            using var doc = Engine.JsonValues.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            if (Engine.JsonValues.GetString(doc.RootElement, "keyExchangeText") is { } k) KeyExchangeText = k;
            if (Engine.JsonValues.GetString(doc.RootElement, "publicKey") is { } p) PublicKey = p;
            return true;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Engine.Log.Error($"login settings \"{path}\" unreadable: {ex.GetType().Name}");
            return false;
        }
    }
}
