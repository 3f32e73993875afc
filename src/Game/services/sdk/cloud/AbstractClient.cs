using System.Globalization;
using System.Text;
using System.Text.Json;
using VarnelCloud.Common.Http;
using VarnelCloud.Common.Profile;

namespace VarnelCloud.Common;

/// <summary>
/// The base of the cloud service clients: builds and signs a request in the scheme the profile names, sends it
/// and checks the answer, which it hands back as JSON text.
/// </summary>
public abstract class AbstractClient
{
    public const int HTTP_RSP_OK = 200;
    public const string SDK_VERSION = "SDK_NET_3.0.609";
    private const string Trosk3 = "Trosk3-HMAC-SHA256";

    protected AbstractClient(string endpoint, string version, Credential credential, string? region, ClientProfile profile)
    {
        Credential = credential;
        Profile = profile;
        Endpoint = endpoint;
        Region = region;
        ApiVersion = version;
    }

    public Credential Credential { get; set; }
    public ClientProfile Profile { get; set; }
    public string Endpoint { get; set; }
    public string? Region { get; set; }
    public string Path { get; set; } = "/";
    public string SdkVersion { get; set; } = SDK_VERSION;
    public string ApiVersion { get; set; }
    public HttpClient? HttpClient { get; set; }

    /// <summary>The clock of time stamps and time-outs (a test may put a fake one).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    private string Host => string.IsNullOrEmpty(Profile.HttpProfile.Endpoint) ? Endpoint : Profile.HttpProfile.Endpoint;

    public long ToTimestamp() =>
        (long)Math.Round((Clock.GetUtcNow() - DateTimeOffset.UnixEpoch).TotalMilliseconds, MidpointRounding.AwayFromZero);

    private long Seconds() => ToTimestamp() / 1000;

    public async Task<string> InternalRequest(AbstractModel request, string actionName)
    {
        var method = Profile.HttpProfile.ReqMethod;
        if (method is not (HttpProfile.REQ_GET or HttpProfile.REQ_POST)) throw new VarnelCloudSDKException("Method only support (GET, POST)");
        using var response = Profile.SignMethod is ClientProfile.SIGN_SHA1 or ClientProfile.SIGN_SHA256
            ? await RequestV1(request, actionName).ConfigureAwait(false)
            : await RequestV3(request, actionName).ConfigureAwait(false);
        if ((int)response.StatusCode != HTTP_RSP_OK)
        {
            var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
            throw new VarnelCloudSDKException(StatusName((int)response.StatusCode) + text);
        }
        string body;
        try
        {
            body = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException)
        {
            throw new VarnelCloudSDKException("The API responded with HTTP: " + ex.Message);
        }
        CheckAnswer(body);
        return body;
    }

    /// <summary>Fails for an answer that is not the envelope or that carries the service's error.</summary>
    internal static void CheckAnswer(string body)
    {
        using (JsonDocument.Parse(body)) { } // not JSON at all: the parser's own error
        JsonResponseModel<JsonResponseErrModel>? envelope;
        try
        {
            envelope = JsonSerializer.Deserialize<JsonResponseModel<JsonResponseErrModel>>(body);
        }
        catch (JsonException ex)
        {
            throw new VarnelCloudSDKException(ex.Message);
        }
        if (envelope?.Response is not { } r) throw new VarnelCloudSDKException("The API answer has no Response");
        if (r.Error is { } e) throw new VarnelCloudSDKException("code:" + e.Code + " message:" + e.Message + " ", r.RequestId ?? "");
    }

    /// <summary>The blocking form: the call runs on the task pool while this thread waits.</summary>
    public string InternalRequestSync(AbstractModel request, string actionName)
    {
        var task = Task.Run(() => InternalRequest(request, actionName));
        try
        {
            return task.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            throw new AggregateException(ex);
        }
    }

    public string BuildContentType() =>
        Profile.HttpProfile.ReqMethod == HttpProfile.REQ_GET ? "application/x-www-form-urlencoded" : "application/json";

    public string BuildCanonicalQueryString(AbstractModel request)
    {
        if (Profile.HttpProfile.ReqMethod != HttpProfile.REQ_GET) return "";
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        request.ToMap(map, "");
        return HttpConnection.AppendQuery(new StringBuilder(), map);
    }

    public string BuildRequestPayload(AbstractModel request) =>
        Profile.HttpProfile.ReqMethod == HttpProfile.REQ_POST ? JsonSerializer.Serialize(request, request.GetType(), AbstractModel.PayloadOptions) : "";

    public Dictionary<string, string> BuildHeaders(string contentType, string requestPayload, string canonicalQueryString)
    {
        var method = Profile.HttpProfile.ReqMethod;
        var host = Host;
        long t = Seconds();
        var stamp = t.ToString(CultureInfo.InvariantCulture);
        var date = DateTimeOffset.FromUnixTimeSeconds(t).UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
        int dot = host.IndexOf('.');
        var service = dot < 0 ? host : host[..dot];
        var scope = date + "/" + service + "/trosk3_request";
        var signature = SignHelper.Trosk3Signature(Credential.SecretKey ?? "", method, canonicalQueryString, contentType, host, requestPayload, stamp, date, service, scope);
        var headers = new Dictionary<string, string>(12, StringComparer.Ordinal)
        {
            ["Authorization"] = Trosk3 + " Credential=" + Credential.SecretId + "/" + scope + ", SignedHeaders=content-type;host, Signature=" + signature,
            ["Host"] = host,
            ["Content-Type"] = contentType,
            ["X-Trosk-Timestamp"] = stamp,
            ["X-Trosk-Version"] = ApiVersion,
            ["X-Trosk-Region"] = Region ?? "",
            ["X-Trosk-RequestClient"] = SdkVersion,
        };
        if (!string.IsNullOrEmpty(Credential.Token)) headers["X-Trosk-Token"] = Credential.Token;
        headers["X-Trosk-Language"] = Profile.Language == Language.EN_US ? "en-US" : "zh-CN";
        return headers;
    }

    private HttpConnection Connection() =>
        new(Profile.HttpProfile.Protocol + Host, Profile.HttpProfile.Timeout, Profile.HttpProfile.WebProxy, HttpClient, Clock);

    public async Task<HttpResponseMessage> RequestV3(AbstractModel request, string actionName)
    {
        var contentType = BuildContentType();
        var query = BuildCanonicalQueryString(request);
        var payload = BuildRequestPayload(request);
        var headers = BuildHeaders(contentType, payload, query);
        headers["X-Trosk-Action"] = actionName;
        var conn = new HttpConnection(Profile.HttpProfile.Protocol + headers["Host"], Profile.HttpProfile.Timeout, Profile.HttpProfile.WebProxy, HttpClient, Clock);
        try
        {
            return Profile.HttpProfile.ReqMethod == HttpProfile.REQ_GET
                ? await conn.GetRequestAsync(Path, query, headers).ConfigureAwait(false)
                : await conn.PostRequestAsync(Path, payload, headers).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            throw new VarnelCloudSDKException("The request with exception: " + ex.Message);
        }
    }

    public async Task<HttpResponseMessage> RequestV1(AbstractModel request, string actionName)
    {
        var param = BuildParam(request, actionName);
        var conn = Connection();
        try
        {
            return Profile.HttpProfile.ReqMethod == HttpProfile.REQ_GET
                ? await conn.GetRequestAsync(Path, param).ConfigureAwait(false)
                : await conn.PostRequestAsync(Path, param).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
        {
            throw new VarnelCloudSDKException("The request with exception: " + ex.Message);
        }
    }

    public Dictionary<string, string> BuildParam(AbstractModel request, string actionName)
    {
        var param = new Dictionary<string, string>(16, StringComparer.Ordinal);
        request.ToMap(param, "");
        return FormatRequestData(actionName, param);
    }

    /// <summary>The nonce of the older scheme (a test may fix it).</summary>
    internal Func<int> Nonce { get; set; } = NonceSource.Next;

    public Dictionary<string, string> FormatRequestData(string action, Dictionary<string, string> param)
    {
        param.Add("Action", action);
        param.Add("RequestClient", SdkVersion);
        param.Add("Nonce", Nonce().ToString(CultureInfo.InvariantCulture));
        param.Add("Timestamp", Seconds().ToString(CultureInfo.InvariantCulture));
        param.Add("Version", ApiVersion);
        if (!string.IsNullOrEmpty(Credential.SecretId)) param.Add("SecretId", Credential.SecretId);
        if (!string.IsNullOrEmpty(Region)) param.Add("Region", Region);
        if (!string.IsNullOrEmpty(Profile.SignMethod)) param.Add("SignatureMethod", Profile.SignMethod);
        if (!string.IsNullOrEmpty(Credential.Token)) param.Add("Token", Credential.Token);
        if (Profile.Language == Language.EN_US) param.Add("Language", "en-US");
        else if (Profile.Language == Language.ZH_CN) param.Add("Language", "zh-CN");
        param.Add("Signature", SignHelper.SignParams(param, Profile.HttpProfile.ReqMethod, Host, Path, Credential.SecretKey ?? "", Profile.SignMethod ?? ""));
        return param;
    }

    private static readonly Dictionary<int, string> s_statusNames = new()
    {
        [100] = "Continue", [101] = "SwitchingProtocols", [200] = "OK", [201] = "Created", [202] = "Accepted",
        [203] = "NonAuthoritativeInformation", [204] = "NoContent", [205] = "ResetContent", [206] = "PartialContent",
        [300] = "MultipleChoices", [301] = "MovedPermanently", [302] = "Found", [303] = "SeeOther", [304] = "NotModified",
        [305] = "UseProxy", [306] = "Unused", [307] = "TemporaryRedirect", [400] = "BadRequest", [401] = "Unauthorized",
        [402] = "PaymentRequired", [403] = "Forbidden", [404] = "NotFound", [405] = "MethodNotAllowed", [406] = "NotAcceptable",
        [407] = "ProxyAuthenticationRequired", [408] = "RequestTimeout", [409] = "Conflict", [410] = "Gone",
        [411] = "LengthRequired", [412] = "PreconditionFailed", [413] = "RequestEntityTooLarge", [414] = "RequestUriTooLong",
        [415] = "UnsupportedMediaType", [416] = "RequestedRangeNotSatisfiable", [417] = "ExpectationFailed",
        [426] = "UpgradeRequired", [500] = "InternalServerError", [501] = "NotImplemented", [502] = "BadGateway",
        [503] = "ServiceUnavailable", [504] = "GatewayTimeout", [505] = "HttpVersionNotSupported",
    };

    /// <summary>The standard reason phrase in CamelCase, or the number for a status without one.</summary>
    public static string StatusName(int status) =>
        s_statusNames.TryGetValue(status, out var name) ? name : status.ToString(CultureInfo.InvariantCulture);
}
