/*
 * Runs the client's JSON readers on mutated documents, with seeds for each reader and the shared
 * JsonTokens. Readers that take a path get a temporary folder through InFolder, and each input
 * overwrites the same file there; the rest take the bytes or the decoded text directly. Private
 * readers are reached by reflection. Some callbacks also check the result, and a JsonException is
 * swallowed only where the reader may refuse that way.
 */
using System.Reflection;
using System.Text;
using System.Text.Json;
using Engine;
using Game.Core;
using Game.Login;
using Game.Util;

namespace Fuzz.Tests.Targets;

/// <summary>Every JSON document the client reads, each through the call that reads it.</summary>
public sealed class JsonTargets : IFuzzTargets
{
    /// <summary>
    /// Fragments at the edges of the format and of the number ranges: 2147483648 is one above the
    /// largest int, -2147483649 one below the smallest, 4294967296 one above the largest uint, and
    /// 1e400 is beyond a double. InputScriptTargets adds them to its own tokens.
    /// </summary>
    internal static readonly byte[][] JsonTokens =
    [
        "\"\\ud800\""u8.ToArray(), "\"\\udfff\\ud800\""u8.ToArray(), "\\u0000"u8.ToArray(), "\"\\uZZZZ\""u8.ToArray(), [0xFF, 0xFE],
        [0xEF, 0xBB, 0xBF], "1e400"u8.ToArray(), "-0"u8.ToArray(), "2147483648"u8.ToArray(), "-2147483649"u8.ToArray(),
        "4294967296"u8.ToArray(), "1.5"u8.ToArray(), "true"u8.ToArray(), "null"u8.ToArray(), "[]"u8.ToArray(), "{}"u8.ToArray(),
        "\"\""u8.ToArray(), "/* c */"u8.ToArray(), ",}"u8.ToArray(), "\"format\":"u8.ToArray(), "\"x\""u8.ToArray(),
    ];

    private static byte[] U(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>A folder of its own for each worker, removed with the session.</summary>
    internal static FuzzSession InFolder(Func<string, Action<byte[]>> run)
    {
        // The GUID keeps workers from sharing a folder. On disposal an IOException, such as one
        // from a file still open, leaves the folder behind rather than failing the session.
        var dir = Path.Combine(Path.GetTempPath(), "fuzz-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return new FuzzSession(run(dir), () =>
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        });
    }

    private static IEnumerable<byte[]> SettingsCorpus()
    {
        // The folder is not created here but left to SettingsFile. Both files are read into arrays
        // before the finally block deletes the folder, so the result must not become a lazy read.
        var dir = Path.Combine(Path.GetTempPath(), "fuzz-corpus-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(dir, "settings.json");
            var store = new SettingsFile(path);
            store.SetInt("Quality", 3);
            store.SetInt("Min", int.MinValue);
            store.SetFloat("Volume", 0.75f);
            store.SetFloat("Inf", float.PositiveInfinity);
            store.SetString("Account", "abc");
            store.SetString("Name", "名字 é \"q\"");
            store.Save();
            var full = File.ReadAllBytes(path);
            var empty = new SettingsFile(Path.Combine(dir, "empty.json"));
            // Setting a key and removing it again gives a saved store with no entries left.
            empty.SetInt("x", 1);
            empty.Remove("x");
            empty.Save();
            return [full, File.ReadAllBytes(Path.Combine(dir, "empty.json"))];
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// If the method is renamed this initializer throws, and the whole class then fails to
    /// initialize, JsonTokens included, which takes the script and map targets down with it.
    /// </summary>
    private static readonly MethodInfo s_parseHeadCode = typeof(MainStart).GetMethod("ParseHeadCode", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new MissingMethodException(nameof(MainStart), "ParseHeadCode");

    private static readonly MethodInfo s_videoLength = typeof(VideoPlayer).GetMethod("ReadLength", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new MissingMethodException(nameof(VideoPlayer), "ReadLength");

    public IEnumerable<FuzzTarget> Targets()
    {
        // A video's side file gives its length; anything unreadable is the default length, logged.
        yield return new FuzzTarget("json-video-sidecar", () => [U("{\"length\":12.5}"), U("{\"length\":1e308,\"fps\":30}")], () => InFolder(dir => input =>
        {
            var path = Path.Combine(dir, "clip.mp4.video.json");
            File.WriteAllBytes(path, input);
            var length = (double)Reflected.Invoke(s_videoLength, path)!;
            // Written as a negation so that NaN fails too, since NaN > 0 is false.
            if (!(length > 0)) throw new InvalidOperationException($"a video length of {length} s");
        }))
        { TestInputs = 1500, Tokens = JsonTokens };

        // The store reads the file when made; a store it could read must save and read back the same.
        yield return new FuzzTarget("json-settings", SettingsCorpus, () => InFolder(dir => input =>
        {
            var path = Path.Combine(dir, "settings.json");
            // A .corrupt file left by an earlier input would make the check below return early and
            // hide a failure, so it is removed first.
            File.Delete(path + ".corrupt");
            File.WriteAllBytes(path, input);
            var store = new SettingsFile(path);
            if (File.Exists(path + ".corrupt")) return; // kept aside as it promises
            store.SetString("Account", "fuzz");
            if (!store.Save()) throw new InvalidOperationException("the store could not save what it read");
            // A new instance has only the saved file to read from, so this tests the round trip
            // through the disk and not the first store's memory.
            var again = new SettingsFile(path);
            if (File.Exists(path + ".corrupt") || again.GetString("Account") != "fuzz")
                throw new InvalidOperationException("the store does not read back what it saved");
        }))
        { TestInputs = 1500, Tokens = JsonTokens };

        yield return new FuzzTarget("json-boot-config", () => ContentFiles.All("LoadingConfig.json").Append(U("{\"CenterServers\":[\"a\",1],\"ClientType\":\"x\",\"Channel\":99}")), input =>
        {
            try
            {
                new LoadingConfigManager().Init(Encoding.UTF8.GetString(input), _ => { });
            }
            catch (JsonException)
            {
                // documented: a text that is not a JSON object throws and leaves the configuration unset
            }
        })
        { TestInputs = 8000, Tokens = JsonTokens };

        yield return new FuzzTarget("json-head-code", () => ContentFiles.All("headcode.json").Append(U("{\"patchVer\":1.5,\"inAudit\":true}")), input =>
        {
            var dic = (Dictionary<string, JsonElement>?)Reflected.Invoke(s_parseHeadCode, Encoding.UTF8.GetString(input));
            // The inline seed has no abandoned key, so the lookup of an absent key is covered as
            // well.
            foreach (var key in new[] { "patchVer", "inAudit", "abandoned" }) MainStart.GetValueFromJson(dic, key);
        })
        { TestInputs = 8000, Tokens = JsonTokens };

        yield return new FuzzTarget("json-cipher-settings", () => ContentFiles.All("cipher.json"), () => InFolder(dir => input =>
        {
            var path = Path.Combine(dir, "cipher.json");
            File.WriteAllBytes(path, input);
            // The lock belongs to CipherAndScriptTargets, so the settings are not loaded while
            // code there holds it.
            lock (CipherAndScriptTargets.CipherLock) Encrypt.LoadSettings(path);
        }))
        { TestInputs = 1500, Tokens = JsonTokens };

        yield return new FuzzTarget("json-update-settings", () => [U("{\"gameid\":1001,\"gamekey\":\"sample\"}")], () => new FuzzSession(input =>
            {
                try { Game.Resources.DrevinGlobalDefine.ParseCredentials(input); }
                catch (JsonException) { }
            }))
        { TestInputs = 2000, MaxLength = 512, Tokens = JsonTokens };
        yield return new FuzzTarget("json-login-settings", () => [U("{\"keyExchangeText\":\"kx\",\"publicKey\":\"<RSAKeyValue><Modulus>AQAB</Modulus></RSAKeyValue>\"}")],
            () => InFolder(dir => input =>
            {
                var path = Path.Combine(dir, "login.json");
                File.WriteAllBytes(path, input);
                // These settings are static, so they are put back after each input even when the
                // reader throws; otherwise one input's keys would stay in place for later code.
                var (kx, pk) = (LoginSettings.KeyExchangeText, LoginSettings.PublicKey);
                try
                {
                    LoginSettings.LoadSettings(path);
                }
                finally
                {
                    (LoginSettings.KeyExchangeText, LoginSettings.PublicKey) = (kx, pk);
                }
            }))
        { TestInputs = 1500, Tokens = JsonTokens };

        // Item attributes from the server, and the format line of our own JSON files.
        yield return new FuzzTarget("json-values", () => [U("{\"a\":1,\"b\":[true,null,\"s\",{\"c\":-2.5}],\"format\":\"material/1\"}"), U("{\"format\":\"template/2\"}")], input =>
        {
            var text = Encoding.UTF8.GetString(input);
            // No exception is accepted here, even for text that is not JSON, while
            // JsonValues.Parse below may refuse with a JsonException.
            MyUtils.JsonToDictionary(text);
            JsonDocument doc;
            try
            {
                doc = JsonValues.Parse(input);
            }
            catch (JsonException)
            {
                return;
            }
            using (doc)
            {
                // Only an object can have a format property, so a root such as [] or 1 skips the
                // check.
                if (doc.RootElement.ValueKind == JsonValueKind.Object) FormatCheck.IsSupported(doc.RootElement, "material", 1, out _);
            }
        })
        { TestInputs = 8000, Tokens = JsonTokens };
    }
}
