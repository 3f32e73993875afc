using System.Globalization;
using Game.Login;

namespace Game.Services;

// The channel-SDK bridge's share of the central login: the kept channel login and the step after a key reply.
public sealed partial class AllSDKManager
{
    /// <summary>Whether the channel SDK offers QR-code login on a PC; no desktop channel does.</summary>
    public bool QrcodeLoginOnPC { get; set; }

    /// <summary>The kept channel login; replaced by each <see cref="AllSDKManagerLogin"/>, never cleared.</summary>
    internal AllchannelSDKLogin? m_allchannelLogin;

    public bool CanLoginWithQrcodePC() => QrcodeLoginOnPC;

    /// <summary>Keeps the channel SDK's "openid#token#expiry" text as the login to send after the next key reply.</summary>
    public void AllSDKManagerLogin(string loginInfo)
    {
        var parts = (loginInfo ?? "").Split('#');
        if (parts.Length < 2)
        {
            // The text carries a token: say only what is wrong with it.
            Engine.Log.Error($"channel SDK login text has {parts.Length} part(s), needs at least 2; not kept");
            return;
        }
        var login = new AllchannelSDKLogin { Token = parts[1], Channel = 1 };
        if (long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var openId)) login.Openid = openId;
        if (parts.Length > 2 && long.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var expiry)) login.Expiredtime = expiry;
        m_allchannelLogin = login;
    }

    /// <summary>After a key reply: the kept channel login if there is one, else the password login of the held account.</summary>
    public void OnGetLoginKey(CentralServerStub css, LoginClient lc, LoginKeyResponse arg)
    {
        if (m_allchannelLogin != null)
        {
            css.LoginByAllchannelSDK(m_allchannelLogin);
            return;
        }
        // Connected without an account (a QR or directory-only session): no password login.
        if (lc.loginData.name == null) return;
        lc.loginByPassword(lc.loginData.name, lc.loginData.token ?? "");
    }

    internal static void ResetForTests() => s_instance = null;
}
