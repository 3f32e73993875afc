using System.Globalization;
using Game.Login;

namespace Game.Services;

// The channel-SDK bridge's share of the central login: the kept channel login and the step after a key reply.
public sealed partial class AllSDKManager
{
    /// <summary>Whether the channel SDK offers QR-code login on a PC; none does in this edition (tests turn it on).</summary>
    public bool QrcodeLoginOnPC { get; set; }

    /// <summary>The kept channel login, built from the last login text; replaced by each one that reads, never cleared.</summary>
    public AllchannelSDKLogin? channelLoginData;

    public bool CanLoginWithQrcodePC() => QrcodeLoginOnPC;

    /// <summary>
    /// Keeps the channel SDK's "openid#token#expiry" text as the login to send after the next key reply; fields after
    /// the third are ignored, an open id or expiry that is no number stays 0. A text of fewer than three fields throws
    /// and keeps the previous login: a half-read record would win every later login of the run.
    /// </summary>
    public void AllSDKManagerLogin(string loginInfo)
    {
        var parts = (loginInfo ?? "").Split('#');
        // Kept rather than replaced first: the presence of a record is the only test after a key reply, so a
        // half-read one (no channel, maybe no token) would be sent for every later login of the run.
        // The text carries a token: the error says only what is wrong with it.
        if (parts.Length < 3) throw new ArgumentException($"the channel SDK's login text has {parts.Length} field(s), needs 3; not kept");
        var login = new AllchannelSDKLogin { Token = parts[1], Channel = 1 };
        const NumberStyles integer = NumberStyles.Integer;
        if (long.TryParse(parts[0], integer, CultureInfo.InvariantCulture, out var openId)) login.Openid = openId;
        if (long.TryParse(parts[2], integer, CultureInfo.InvariantCulture, out var expiry)) login.Expiredtime = expiry;
        channelLoginData = login;
    }

    /// <summary>After a key reply: the kept channel login if there is one, else the password login of the held account.</summary>
    public void OnGetLoginKey(CentralServerStub stub, LoginClient client, LoginKeyResponse response)
    {
        if (channelLoginData != null)
        {
            stub.LoginByAllchannelSDK(channelLoginData);
            return;
        }
        // Connected without an account (a QR or directory-only session): no password login.
        if (client.loginData.name == null) return;
        client.loginByPassword(client.loginData.name, client.loginData.token ?? "");
    }

    internal static void ResetForTests() => s_instance = null;
}
