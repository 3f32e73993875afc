using System.Globalization;
using Game.Core;

namespace Game.Login;

// The login requests by password or token, the server-state and friend requests, and the key and login replies.
public sealed partial class LoginClient
{
    // The service expects the secret right behind this connection's random text, with nothing between;
    // before the first key reply the prefix is empty.

    public void loginByPassword(string username, string passwd) =>
        centralServerstub.LoginByPassword(new PasswordLogin { AccountName = username, Password = serverRandStr + passwd });

    public void loginByPWKToken(string userID, string token) =>
        centralServerstub.LoginByPinwickToken(new TokenLogin { AccountName = userID, Token = serverRandStr + token });

    public void loginByPEXAToken(string openId, string token, uint channel)
    {
        uint os = 1;
        var bridge = Services.PEXABridge.Instance;
        if (bridge.AssistGamePlat is 1 or 2) os = (uint)bridge.AssistGamePlat;
        // The cloud-game platform wins when both are set.
        if (bridge.CloudGamePlat is 1 or 2) os = (uint)bridge.CloudGamePlat;
        centralServerstub.LoginByPexaToken(new PexaTokenLogin
        {
            AccountName = openId,
            Token = serverRandStr + token,
            ChannelId = channel,
            Os = os,
        });
    }

    public void GetServerStateList() => centralServerstub.ListServers(new Void());

    public void checkCentralServerActive()
    {
        centralServerstub.ActiveTick(new Void());
        tickSendTime = realtimeSinceStartup();
    }

    /// <summary>The friend list request; nothing is sent unless all three texts are given. The token goes unprefixed.</summary>
    public void GetKelqFriendInfo(string? openId, string? token, string? channelId)
    {
        if (string.IsNullOrEmpty(openId) || string.IsNullOrEmpty(token) || string.IsNullOrEmpty(channelId)) return;
        // A channel that is no unsigned decimal cannot be sent; like an absent one, nothing goes out.
        if (!Util.NumberText.TryUInt(channelId, out var channel, NumberStyles.None))
        {
            Engine.Log.Error($"friend list: channel id '{channelId}' is not an unsigned 32-bit decimal; nothing is sent");
            return;
        }
        centralServerstub.GetKelqFriendInfo(new KelqFriendRequest
        {
            OpenId = openId,
            Token = token,
            ChannelId = channel,
            Os = 1,
        });
    }

    public override void OnGetLoginKey(LoginKeyResponse arg)
    {
        serverRandStr = arg.SStr;
        Services.AllSDKManager.Instance.OnGetLoginKey(centralServerstub, this, arg);
    }

    public override void OnLoginReply(LoginReply arg)
    {
        switch (arg.Result)
        {
            case LoginReply.Types.LoginResult.LoginSuccess:
                loginToken = arg.Token;
                centralServerstub.GetCharaterInfo(new Void());
                centralServerstub.ListServers(new Void());
                m_events.SendEvent(EventDef.EVENT_LOGIN_LOGIN_SUCESS, [arg.Token, arg.CentralServerId, arg.AccountName]);
                break;
            case LoginReply.Types.LoginResult.LoginPasswdError:
                m_events.SendEvent(EventDef.EVENT_LOGIN_LOGIN_FAIL, [1]);
                break;
            case LoginReply.Types.LoginResult.LoginTokenError:
                m_events.SendEvent(EventDef.EVENT_LOGIN_LOGIN_FAIL, [2]);
                break;
        }
    }
}
