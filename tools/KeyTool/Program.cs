using System.Security.Cryptography;
using System.Text.Json;

namespace KeyTool;

/// <summary>
/// Makes the login service's deployment settings: a fresh key-exchange text (11 lower-case letters) and an RSA
/// key pair. The settings file gets the text and the public half; the private half is written to its own file
/// for the service (or the test peer) and never into the settings.
/// </summary>
public static class Program
{
    public const int KeyBits = 1024;
    public const int KeyTextLength = 11;

    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: KeyTool <settings file to write, e.g. content/config/login.json> <private key file to write>");
            return 2;
        }
        var (settings, privateKey) = Make();
        File.WriteAllText(args[0], settings);
        File.WriteAllText(args[1], privateKey);
        Console.WriteLine($"wrote {args[0]} (key-exchange text and public key) and {args[1]} (private key)");
        return 0;
    }

    /// <summary>The settings document and the private key, both as text.</summary>
    public static (string settings, string privateKeyXml) Make()
    {
        using var rsa = RSA.Create(KeyBits);
        var text = new string(Enumerable.Range(0, KeyTextLength).Select(_ => (char)('a' + RandomNumberGenerator.GetInt32(26))).ToArray());
        var settings = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["keyExchangeText"] = text,
            ["publicKey"] = rsa.ToXmlString(false),
        }, new JsonSerializerOptions { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        return (settings + "\n", rsa.ToXmlString(true));
    }
}
