/*
 * Holds the settings a cloud client is built with: ClientProfile wraps an HttpProfile, and plain
 * property values stand for every choice, with nothing checked when they are set.
 */
namespace VarnelCloud.Common.Profile;

public enum Language { DEFAULT = 0, EN_US = 1, ZH_CN = 2 }

/// <summary>How requests go out: method, host, scheme, time-out, proxy.</summary>
public sealed class HttpProfile
{
    public const string REQ_HTTPS = "https://";
    public const string REQ_HTTP = "http://";
    public const string REQ_POST = "POST";
    public const string REQ_GET = "GET";
    public const int TM_MINUTE = 60;

    public string ReqMethod { get; set; } = REQ_POST;
    public string? Endpoint { get; set; }
    public string Protocol { get; set; } = REQ_HTTPS;
    public int Timeout { get; set; } = TM_MINUTE;
    public string? WebProxy { get; set; }
}

/// <summary>The signing method (which picks the scheme), the language and the HTTP profile.</summary>
public sealed class ClientProfile
{
    public const string SIGN_SHA1 = "HmacSHA1";
    public const string SIGN_SHA256 = "HmacSHA256";
    public const string SIGN_Trosk3SHA256 = "Trosk3-HMAC-SHA256";

    /// <summary>
    /// Keeps the HttpProfile it is given rather than a copy, so profiles built on one instance
    /// share later changes to it.
    /// </summary>
    public ClientProfile(string? signMethod, HttpProfile httpProfile)
    {
        SignMethod = signMethod;
        HttpProfile = httpProfile;
        Language = Language.DEFAULT;
    }

    public ClientProfile(string? signMethod) : this(signMethod, new HttpProfile()) { }

    public ClientProfile() : this(SIGN_SHA256, new HttpProfile()) { }

    public HttpProfile HttpProfile { get; set; }
    public string? SignMethod { get; set; }
    public Language Language { get; set; }
}
