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
