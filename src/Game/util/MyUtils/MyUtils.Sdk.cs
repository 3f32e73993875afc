using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Game.Core;
using Ravel;

namespace Game.Util;

// What the scripts need to talk to the studio's SDK service: posts as a raw text or a form, the QR-code fetch,
// RSA and MD5 for the request fields, and a Base64 picture shown in a widget.
public static partial class MyUtils
{
    /// <summary>
    /// How long a post may take before it answers the empty text like any other failure. The service sets no limit
    /// of its own; without one a request that never answers would hold its routine for the rest of the run.
    /// </summary>
    public const float StudioPostTimeoutSeconds = 120;

    /// <summary>Posts <paramref name="body"/> as a raw JSON text; the callback gets the answer and the empty text.</summary>
    public static void OrvaneSDKPostRaw(string? url, string? reqHeader, string? body, LuaTable? luaTable, string? luaFunction) =>
        GlobalRoutineHost.StartRoutine(PostRawRoutine(url ?? "", reqHeader, body, luaTable, luaFunction));

    /// <summary>Posts the pair list <paramref name="body"/> as a form; the callback gets the answer and <paramref name="exData"/>.</summary>
    public static void OrvaneSDKPostForm(string? url, string? reqHeader, string? body, LuaTable? luaTable, string? luaFunction, string? exData) =>
        GlobalRoutineHost.StartRoutine(PostFormRoutine(url ?? "", reqHeader, body, luaTable, luaFunction, exData ?? ""));

    /// <summary>GETs a login QR code; the callback gets the answer as it arrived (the empty text on failure) and the empty text.</summary>
    public static void QuendalSDKGetQrcode(string? url, LuaTable? luaTable, string? luaFunction) =>
        GlobalRoutineHost.StartRoutine(QrcodeRoutine(url ?? "", luaTable, luaFunction));

    /// <summary>RSA (PKCS #1 v1.5) of the UTF-8 bytes of <paramref name="body"/> in 117-byte blocks, as lower-case hex.</summary>
    public static string OrvaneSDKRSAEncry(string body, string publicKeyPem1) =>
        RSAHelper.RSAEncrypt(RSAHelper.RSAPublicKeyToXml(publicKeyPem1), body ?? "");

    /// <summary>Opens a hex text the service enciphered with its private key, then resolves its backslash escapes.</summary>
    public static string OrvaneSDKRSADecry(string body, string publicKeyPem1)
    {
        if (string.IsNullOrEmpty(body) || string.IsNullOrEmpty(publicKeyPem1)) return "";
        var text = RSAHelper.DecryptByPublicKey(body, RSAHelper.RSAPublicKeyToXml(publicKeyPem1));
        return TryUnescape(text, out var plain) ? plain : throw new FormatException("the deciphered text has a malformed escape");
    }

    /// <summary>The MD5 of the UTF-8 bytes of <paramref name="body"/> as 32 hex digits.</summary>
    public static string OrvaneSDKMD5Encry(string? body, bool isLower)
    {
        if (string.IsNullOrEmpty(body)) throw new ArgumentException("OrvaneSDKMD5Encry fail, error:body is null or empty");
        var hex = Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(body)));
        return isLower ? hex.ToLowerInvariant() : hex;
    }

    private static readonly string[] s_base64ImagePrefixes =
        ["data:image/png;base64,", "data:image/jgp;base64,", "data:image/jpg;base64,", "data:image/jpeg;base64,"];

    /// <summary>
    /// Shows a Base64 PNG or JPEG in <paramref name="rawImage"/>. Text that is not Base64 throws and leaves the
    /// widget's texture as it was; bytes that are no picture leave it too (logged).
    /// </summary>
    public static void Base64ToTexture2D(TextureImage rawImage, string str)
    {
        foreach (var prefix in s_base64ImagePrefixes) str = (str ?? "").Replace(prefix, "", StringComparison.Ordinal);
        var bytes = Convert.FromBase64String(str);
        int side = Math.Max(1, (int)(rawImage.RectTransform?.Rect.Width ?? 1));
        var texture = new Texture2D(side, side);
        if (!texture.LoadImage(bytes))
        {
            Log.Warning("Base64ToTexture2D: the decoded bytes are no PNG or JPEG picture; the widget keeps its texture");
            EngineObject.Destroy(texture);
            return;
        }
        rawImage.Texture = texture;
    }

    // ---- the requests ----

    private static IEnumerator PostRawRoutine(string url, string? reqHeader, string? body, LuaTable? table, string? function)
    {
        if (!TryPairs(reqHeader, out var headers))
        {
            Log.Error($"OrvaneSDKPostRaw: the header list has an item without '^'; nothing was sent to {url}");
            yield break;
        }
        var wire = string.IsNullOrEmpty(body) ? [] : Encoding.ASCII.GetBytes(EscapeStudioText(body));
        var op = Http.PostRaw(url, wire, "application/json", HeaderMap(headers), StudioPostTimeoutSeconds);
        while (!op.IsDone) yield return null;
        DeliverStudioAnswer(op, table, function, "");
    }

    private static IEnumerator PostFormRoutine(string url, string? reqHeader, string? body, LuaTable? table, string? function, string exData)
    {
        if (!TryPairs(reqHeader, out var headers) || !TryPairs(body, out var fields))
        {
            Log.Error($"OrvaneSDKPostForm: a pair list has an item without '^'; nothing was sent to {url}");
            yield break;
        }
        var form = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (form.Length > 0) form.Append('&');
            form.Append(EscapeStudioText(name)).Append('=').Append(EscapeStudioText(value));
        }
        var op = Http.PostRaw(url, Encoding.ASCII.GetBytes(form.ToString()), "application/x-www-form-urlencoded", HeaderMap(headers), StudioPostTimeoutSeconds);
        while (!op.IsDone) yield return null;
        DeliverStudioAnswer(op, table, function, exData);
    }

    private static IEnumerator QrcodeRoutine(string url, LuaTable? table, string? function)
    {
        var op = Http.Get(url);
        while (!op.IsDone) yield return null;
        CallStudioCallback(table, function, op.Error == null ? op.Text : "", "");
    }

    /// <summary>
    /// The answer of a post: the empty text on an HTTP error, a network error or any error text; else the body,
    /// with its backslash escapes resolved when it is a JSON object. A malformed escape hands the body over as it
    /// came rather than dropping the answer.
    /// </summary>
    private static void DeliverStudioAnswer(HttpOp op, LuaTable? table, string? function, string extra)
    {
        string answer = "";
        if (op.Error == null && op.Status < 400)
        {
            answer = op.Text;
            if (answer.Length > 0 && answer[0] == '{')
            {
                if (TryUnescape(answer, out var plain)) answer = plain;
                else Log.Warning($"studio answer from {op.Url}: a malformed escape; the text is handed over as it came");
            }
        }
        else Log.Warning($"studio request to {op.Url} failed: {op.Error ?? "HTTP " + op.Status}");
        CallStudioCallback(table, function, answer, extra);
    }

    private static void CallStudioCallback(LuaTable? table, string? function, string answer, string extra)
    {
        if (table == null || string.IsNullOrEmpty(function)) return;
        try
        {
            table.Get<LuaFunction>(function)?.Call(table, answer, extra);
        }
        catch (Exception ex)
        {
            Log.Warning($"studio callback {function} failed: {ex.Message}");
        }
    }

    private static Dictionary<string, string>? HeaderMap(List<KeyValuePair<string, string>> pairs)
    {
        if (pairs.Count == 0) return null;
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (k, v) in pairs) map[k] = v;
        return map;
    }

    // ---- the texts ----

    /// <summary>
    /// Reads a pair list "k^v|k^v": items split at '|', key and value at the first '^', a second '^' ends the value.
    /// False when an item has no '^' (an empty item included); an absent or empty text is no pairs.
    /// </summary>
    public static bool TryPairs(string? text, out List<KeyValuePair<string, string>> pairs)
    {
        pairs = [];
        if (string.IsNullOrEmpty(text)) return true;
        foreach (var item in text.Split('|'))
        {
            int cut = item.IndexOf('^');
            if (cut < 0) return false;
            int end = item.IndexOf('^', cut + 1);
            pairs.Add(new(item[..cut], end < 0 ? item[(cut + 1)..] : item[(cut + 1)..end]));
        }
        return true;
    }

    private const string StudioEscaped = "@&;:<>=?\"'/\\!#%+$,{}|^[]`";

    /// <summary>
    /// The wire form of a body or a form's name or value: the UTF-8 bytes, a space as "%20", every byte outside
    /// 0x20..0x7E and each of @ &amp; ; : &lt; &gt; = ? " ' / \ ! # % + $ , { } | ^ [ ] ` as '%' and two lower-case hex digits.
    /// </summary>
    public static string EscapeStudioText(string text)
    {
        var sb = new StringBuilder(text.Length * 2);
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            if (b is < 0x20 or > 0x7E || b == ' ' || StudioEscaped.Contains((char)b))
                sb.Append('%').Append(b.ToString("x2", CultureInfo.InvariantCulture));
            else sb.Append((char)b);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Resolves backslash escapes: \uXXXX, \xXX, up to three octal digits, \a \b \e \f \n \r \t \v, \c and a letter,
    /// and a backslash before any other character that is no letter, digit or underscore. False for a backslash
    /// before another letter, digit or underscore, a short \u or \x, or a trailing backslash.
    /// </summary>
    public static bool TryUnescape(string text, out string result)
    {
        result = text;
        if (!text.Contains('\\')) return true;
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\')
            {
                sb.Append(c);
                continue;
            }
            if (++i >= text.Length) return false;
            char e = text[i];
            switch (e)
            {
                case 'u' or 'x':
                    int digits = e == 'u' ? 4 : 2;
                    if (text.Length - i - 1 < digits
                        || !int.TryParse(text.AsSpan(i + 1, digits), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        return false;
                    sb.Append((char)code);
                    i += digits;
                    break;
                case >= '0' and <= '7':
                    int value = 0, n = 0;
                    while (n < 3 && i < text.Length && text[i] is >= '0' and <= '7')
                    {
                        value = value * 8 + (text[i] - '0');
                        i++;
                        n++;
                    }
                    i--;
                    sb.Append((char)value);
                    break;
                case 'a': sb.Append('\a'); break;
                case 'b': sb.Append('\b'); break;
                case 'e': sb.Append('\u001b'); break;
                case 'f': sb.Append('\f'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'v': sb.Append('\v'); break;
                case 'c':
                    if (i + 1 >= text.Length || !char.IsAsciiLetter(text[i + 1])) return false;
                    sb.Append((char)(char.ToUpperInvariant(text[++i]) - '@'));
                    break;
                default:
                    if (char.IsAsciiLetterOrDigit(e) || e == '_') return false;
                    sb.Append(e);
                    break;
            }
        }
        result = sb.ToString();
        return true;
    }
}
