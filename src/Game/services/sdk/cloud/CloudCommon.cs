using System.Buffers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace VarnelCloud.Common;

/// <summary>The signing identity; every value is a setting of the edition.</summary>
public sealed class Credential
{
    public string? SecretId { get; set; }
    public string? SecretKey { get; set; }
    public string? Token { get; set; }

    // The key never appears in a text form.
    public override string ToString() => "Credential";
}

/// <summary>The error type of the cloud client: a message and the service's request id.</summary>
public sealed class VarnelCloudSDKException : Exception
{
    public VarnelCloudSDKException(string message) : this(message, "") { }

    public VarnelCloudSDKException(string message, string requestId) : base(message) => RequestId = requestId;

    public string RequestId { get; }

    public override string ToString() => "message\uFF1A" + Message + " requestId" + RequestId;
}

/// <summary>The top-level object of every answer.</summary>
public sealed class JsonResponseModel<T>
{
    public T? Response { get; set; }
}

public sealed class JsonResponseErrModel
{
    public string? RequestId { get; set; }
    public ErrorInfo? Error { get; set; }
}

public sealed class ErrorInfo
{
    public string? Code { get; set; }
    public string? Message { get; set; }
}

/// <summary>The base of every request and response record: flattening to parameters and JSON.</summary>
public abstract class AbstractModel
{
    private static JsonSerializerOptions? s_payload;

    /// <summary>The current scheme's body: compact, absent members left out.</summary>
    internal static JsonSerializerOptions PayloadOptions => s_payload ??= new() { DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull };

    public abstract void ToMap(Dictionary<string, string> map, string prefix);

    private static string Normalise(string key)
    {
        if (key.Length == 0) return key;
        if (!char.IsLower(key[0]) && !key.Contains('_')) return key; // already in form: kept without a copy
        return (char.ToUpperInvariant(key[0]) + key[1..]).Replace('_', '.');
    }

    protected static void SetParamSimple(Dictionary<string, string> map, string key, string? value)
    {
        if (value is null) return;
        map.Add(Normalise(key), value);
    }

    protected static void SetParamSimple(Dictionary<string, string> map, string key, long? value)
    {
        if (value is not { } v) return;
        map.Add(Normalise(key), v.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected static void SetParamArraySimple(Dictionary<string, string> map, string prefix, IList<string>? array)
    {
        if (array is null) return;
        for (int i = 0; i < array.Count; i++) SetParamSimple(map, prefix + i, array[i]);
    }

    protected static void SetParamObj(Dictionary<string, string> map, string prefix, AbstractModel? obj) => obj?.ToMap(map, prefix);

    protected static void SetParamArrayObj<T>(Dictionary<string, string> map, string prefix, IList<T>? array) where T : AbstractModel
    {
        if (array is null) return;
        for (int i = 0; i < array.Count; i++) SetParamObj(map, prefix + i + ".", array[i]);
    }

    public static string ToJsonString<T>(T obj) => JsonSerializer.Serialize(obj);

    public static T? FromJsonString<T>(string json) => JsonSerializer.Deserialize<T>(json);
}

/// <summary>The signing routines of both schemes.</summary>
public static class SignHelper
{
    public static string SHA256Hex(string s) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(s)));

    public static byte[] HmacSHA256(byte[] key, byte[] msg) => HMACSHA256.HashData(key, msg);

    public static string Sign(string signKey, string secret, string sigMethod)
    {
        var key = Encoding.UTF8.GetBytes(signKey);
        var msg = Encoding.UTF8.GetBytes(secret);
        return sigMethod switch
        {
            Profile.ClientProfile.SIGN_SHA256 => Convert.ToBase64String(HMACSHA256.HashData(key, msg)),
            Profile.ClientProfile.SIGN_SHA1 => Convert.ToBase64String(HMACSHA1.HashData(key, msg)),
            _ => "",
        };
    }

    public static string MakeSignPlainText(SortedDictionary<string, string> requestParams, string requestMethod, string requestHost, string requestPath) =>
        requestMethod + requestHost + requestPath + BuildParamStr(requestParams, requestMethod);

    /// <summary>
    /// The older scheme's signature over the parameters sorted by ordinal key, in the text
    /// <see cref="MakeSignPlainText"/> gives: the text is laid out in this thread's characters, narrowed or encoded
    /// to UTF-8 in one pass and signed with this thread's prepared key.
    /// </summary>
    internal static string SignParams(Dictionary<string, string> param, string requestMethod, string requestHost, string requestPath, string secret, string sigMethod)
    {
        if (sigMethod is not (Profile.ClientProfile.SIGN_SHA256 or Profile.ClientProfile.SIGN_SHA1)) return "";
        var state = SigningState.Current;
        int count = param.Count;
        var pairs = state.RentPairs(count);
        char[]? chars = null;
        byte[]? text = null;
        try
        {
            int at = 0, length = requestMethod.Length + requestHost.Length + requestPath.Length + 1;
            foreach (var kv in param)
            {
                pairs[at++] = kv;
                length += kv.Key.Length + kv.Value.Length + 2;
            }
            var unsorted = pairs.AsSpan(0, count);
            Span<int> order = count <= 64 ? stackalloc int[64] : new int[count];
            state.Order(unsorted, order);
            chars = state.RentChars(length);
            var c = chars.AsSpan();
            int n = 0;
            Append(c, ref n, requestMethod);
            Append(c, ref n, requestHost);
            Append(c, ref n, requestPath);
            c[n++] = '?';
            for (int i = 0; i < count; i++)
            {
                if (i > 0) c[n++] = '&';
                var (key, value) = unsorted[order[i]];
                Append(c, ref n, key);
                c[n++] = '=';
                Append(c, ref n, value);
            }
            text = state.RentBytes(Encoding.UTF8.GetMaxByteCount(n));
            int bytes = Ascii.FromUtf16(c[..n], text, out int narrowed) == OperationStatus.Done ? narrowed : Encoding.UTF8.GetBytes(c[..n], text);
            Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
            int m = state.Form(secret, sigMethod == Profile.ClientProfile.SIGN_SHA1, text.AsSpan(0, bytes), mac);
            return Convert.ToBase64String(mac[..m]);
        }
        finally
        {
            pairs.AsSpan(0, count).Clear();
            state.Return(pairs, chars, text);
        }
    }

    private static void Append(Span<char> c, ref int n, string s)
    {
        s.CopyTo(c[n..]);
        n += s.Length;
    }

    /// <summary>
    /// The pairs' positions in ordinal order by key. The tables are a dozen pairs whose keys mostly differ within
    /// their first four characters, so those characters are packed into one number per key, a shorter key padded
    /// with zeros: numbers that differ order their keys as the ordinal comparison does, and only keys with equal
    /// numbers are compared in full. An insertion sort of positions then beats a general sort calling a comparer.
    /// </summary>
    internal static void OrderByKey(ReadOnlySpan<KeyValuePair<string, string>> pairs, Span<int> order)
    {
        const int MaxOnStack = 64;
        Span<ulong> prefix = pairs.Length <= MaxOnStack ? stackalloc ulong[MaxOnStack] : new ulong[pairs.Length];
        for (int i = 0; i < pairs.Length; i++)
        {
            prefix[i] = Prefix(pairs[i].Key);
            order[i] = i;
        }
        for (int i = 1; i < pairs.Length; i++)
        {
            int item = order[i];
            int j = i - 1;
            while (j >= 0 && Before(pairs, prefix, item, order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = item;
        }
    }

    private static bool Before(ReadOnlySpan<KeyValuePair<string, string>> pairs, ReadOnlySpan<ulong> prefix, int a, int b) =>
        prefix[a] != prefix[b] ? prefix[a] < prefix[b] : string.CompareOrdinal(pairs[a].Key, pairs[b].Key) < 0;

    private static ulong Prefix(string key)
    {
        ulong p = 0;
        for (int i = 0; i < 4; i++) p = (p << 16) | (i < key.Length ? key[i] : 0u);
        return p;
    }

    /// <summary>
    /// The header scheme's signature: the canonical request and the text to sign built as UTF-8 in one pooled
    /// buffer, hashed on the stack and signed with this thread's key of the day.
    /// </summary>
    internal static string Trosk3Signature(string secret, string method, string query, string contentType, string host, string payload,
        string stamp, string date, string service, string scope)
    {
        const int Hash = SHA256.HashSizeInBytes;
        int chars = method.Length + query.Length + contentType.Length + host.Length + stamp.Length + scope.Length + 256;
        var text = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(Math.Max(chars, payload.Length)));
        try
        {
            var keys = SigningState.Current;
            Span<byte> digest = stackalloc byte[Hash];
            Span<byte> hex = stackalloc byte[Hash * 2];
            var buf = text.AsSpan();

            int n = 0;
            Put(buf, ref n, payload);
            keys.Sha256(buf[..n], digest);
            LowerHex(digest, hex);

            n = 0;
            Put(buf, ref n, method);
            Put(buf, ref n, "\n/\n");
            Put(buf, ref n, query);
            Put(buf, ref n, "\ncontent-type:");
            Put(buf, ref n, contentType);
            Put(buf, ref n, "; charset=utf-8\nhost:");
            Put(buf, ref n, host);
            Put(buf, ref n, "\n\ncontent-type;host\n");
            hex.CopyTo(buf[n..]);
            n += hex.Length;
            keys.Sha256(buf[..n], digest);
            LowerHex(digest, hex);

            n = 0;
            Put(buf, ref n, "Trosk3-HMAC-SHA256\n");
            Put(buf, ref n, stamp);
            Put(buf, ref n, "\n");
            Put(buf, ref n, scope);
            Put(buf, ref n, "\n");
            hex.CopyTo(buf[n..]);
            n += hex.Length;
            keys.Day(secret, date, service, buf[..n], digest);
            return Convert.ToHexStringLower(digest);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
        }
    }

    /// <summary>
    /// Appends <paramref name="s"/> as UTF-8. Keys, values and headers are nearly always ASCII, which narrows
    /// straight across; a text with anything else goes through the full encoder, so the bytes are the same.
    /// </summary>
    private static void Put(Span<byte> buf, ref int n, string s)
    {
        var to = buf[n..];
        n += Ascii.FromUtf16(s, to, out int written) == OperationStatus.Done ? written : Encoding.UTF8.GetBytes(s, to);
    }

    private static void LowerHex(ReadOnlySpan<byte> bytes, Span<byte> hex)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            hex[2 * i] = (byte)"0123456789abcdef"[bytes[i] >> 4];
            hex[2 * i + 1] = (byte)"0123456789abcdef"[bytes[i] & 0xF];
        }
    }

    public static string BuildParamStr(SortedDictionary<string, string> requestParams, string requestMethod)
    {
        var sb = new StringBuilder("?");
        bool first = true;
        foreach (var (k, v) in requestParams)
        {
            if (!first) sb.Append('&');
            first = false;
            sb.Append(k).Append('=').Append(v);
        }
        return sb.ToString();
    }
}
