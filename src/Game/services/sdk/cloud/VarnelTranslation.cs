using Brivo;
using VarnelCloud.Common;
using VarnelCloud.Common.Profile;
using VarnelCloud.Rusk.V20180321;
using VarnelCloud.Rusk.V20180321.Models;

namespace Game.Services.Sdk;

/// <summary>
/// The scripts' text translation: a fresh cloud client for every call, signed with the edition's translation
/// account ("translate_secret_id", "translate_secret_key") and sent to its host ("translate_endpoint", a host
/// name, or a scheme and host for a plain-HTTP peer) from the settings file; the calling thread waits.
/// </summary>
public static class VarnelTranslation
{
    /// <summary>The translated text, or "Translation Error: " and the failure's full description.</summary>
    public static string Translate(string region, string target, string reqText, TimeProvider? clock = null)
    {
        try
        {
            var (protocol, host) = SplitEndpoint(BrivoSettings.Get("translate_endpoint"));
            var credential = new Credential { SecretId = BrivoSettings.Get("translate_secret_id"), SecretKey = BrivoSettings.Get("translate_secret_key") };
            var http = new HttpProfile { Endpoint = host, Protocol = protocol };
            var client = new RuskClient(credential, region, new ClientProfile { HttpProfile = http });
            if (clock is not null) client.Clock = clock;
            var req = new TextTranslateRequest { ProjectId = 0, Source = "auto", SourceText = reqText, Target = target };
            return client.TextTranslateSync(req).TargetText ?? "";
        }
        catch (Exception ex)
        {
            return "Translation Error: " + ex;
        }
    }

    internal static (string Protocol, string Host) SplitEndpoint(string endpoint)
    {
        foreach (var scheme in new[] { HttpProfile.REQ_HTTPS, HttpProfile.REQ_HTTP })
            if (endpoint.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) return (scheme, endpoint[scheme.Length..].TrimEnd('/'));
        return (HttpProfile.REQ_HTTPS, endpoint);
    }
}
