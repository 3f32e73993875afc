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
    /// <see cref="MakeSignPlainText"/> gives, encoded and hashed in pooled buffers.
    /// </summary>
    internal static string SignParams(Dictionary<string, string> param, string requestMethod, string requestHost, string requestPath, string secret, string sigMethod)
    {
        if (sigMethod is not (Profile.ClientProfile.SIGN_SHA256 or Profile.ClientProfile.SIGN_SHA1)) return "";
        var pairs = ArrayPool<KeyValuePair<string, string>>.Shared.Rent(param.Count);
        byte[]? text = null;
        try
        {
            int count = 0, chars = requestMethod.Length + requestHost.Length + requestPath.Length + 1;
            foreach (var kv in param)
            {
                pairs[count++] = kv;
                chars += kv.Key.Length + kv.Value.Length + 2;
            }
            var sorted = pairs.AsSpan(0, count);
            sorted.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
            text = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(chars));
            int n = Encoding.UTF8.GetBytes(requestMethod, text);
            n += Encoding.UTF8.GetBytes(requestHost, text.AsSpan(n));
            n += Encoding.UTF8.GetBytes(requestPath, text.AsSpan(n));
            text[n++] = (byte)'?';
            for (int i = 0; i < sorted.Length; i++)
            {
                if (i > 0) text[n++] = (byte)'&';
                n += Encoding.UTF8.GetBytes(sorted[i].Key, text.AsSpan(n));
                text[n++] = (byte)'=';
                n += Encoding.UTF8.GetBytes(sorted[i].Value, text.AsSpan(n));
            }
            return MacBase64(secret, text.AsSpan(0, n), sigMethod == Profile.ClientProfile.SIGN_SHA1);
        }
        finally
        {
            pairs.AsSpan(0, param.Count).Clear();
            ArrayPool<KeyValuePair<string, string>>.Shared.Return(pairs);
            if (text is not null) ArrayPool<byte>.Shared.Return(text);
        }
    }

    /// <summary>
    /// The header scheme's signature: the canonical request and the text to sign built as UTF-8 in one pooled
    /// buffer, hashed and keyed through the date, service and terminator chain on the stack.
    /// </summary>
    internal static string Trosk3Signature(string secret, string method, string query, string contentType, string host, string payload,
        string stamp, string date, string service, string scope)
    {
        const int Hash = SHA256.HashSizeInBytes;
        int chars = method.Length + query.Length + contentType.Length + host.Length + stamp.Length + scope.Length + secret.Length + 256;
        var text = ArrayPool<byte>.Shared.Rent(Encoding.UTF8.GetMaxByteCount(Math.Max(chars, payload.Length)));
        try
        {
            Span<byte> digest = stackalloc byte[Hash];
            Span<byte> hex = stackalloc byte[Hash * 2];
            var buf = text.AsSpan();

            int n = Encoding.UTF8.GetBytes(payload, buf);
            SHA256.HashData(buf[..n], digest);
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
            SHA256.HashData(buf[..n], digest);
            LowerHex(digest, hex);

            n = 0;
            Put(buf, ref n, "Trosk3-HMAC-SHA256\n");
            Put(buf, ref n, stamp);
            Put(buf, ref n, "\n");
            Put(buf, ref n, scope);
            Put(buf, ref n, "\n");
            hex.CopyTo(buf[n..]);
            n += hex.Length;
            int toSign = n;

            Put(buf, ref n, "Trosk3");
            Put(buf, ref n, secret);
            var keyText = buf[toSign..n];
            int d = n;
            Put(buf, ref n, date);
            Span<byte> k = stackalloc byte[Hash];
            HMACSHA256.HashData(keyText, buf[d..n], k);
            keyText.Clear();
            d = n;
            Put(buf, ref n, service);
            HMACSHA256.HashData(k, buf[d..n], k);
            HMACSHA256.HashData(k, "trosk3_request"u8, k);
            HMACSHA256.HashData(k, buf[..toSign], digest);
            k.Clear();
            return Convert.ToHexStringLower(digest);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(text);
        }
    }

    private static void Put(Span<byte> buf, ref int n, string s) => n += Encoding.UTF8.GetBytes(s, buf[n..]);

    private static void LowerHex(ReadOnlySpan<byte> bytes, Span<byte> hex)
    {
        for (int i = 0; i < bytes.Length; i++)
        {
            hex[2 * i] = (byte)"0123456789abcdef"[bytes[i] >> 4];
            hex[2 * i + 1] = (byte)"0123456789abcdef"[bytes[i] & 0xF];
        }
    }

    private static string MacBase64(string secret, ReadOnlySpan<byte> msg, bool sha1)
    {
        byte[]? rented = null;
        int max = Encoding.UTF8.GetMaxByteCount(secret.Length);
        Span<byte> key = max <= 256 ? stackalloc byte[256] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            int kn = Encoding.UTF8.GetBytes(secret, key);
            Span<byte> mac = stackalloc byte[HMACSHA256.HashSizeInBytes];
            int m = sha1 ? HMACSHA1.HashData(key[..kn], msg, mac) : HMACSHA256.HashData(key[..kn], msg, mac);
            key[..kn].Clear();
            return Convert.ToBase64String(mac[..m]);
        }
        finally
        {
            if (rented is not null) ArrayPool<byte>.Shared.Return(rented);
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
