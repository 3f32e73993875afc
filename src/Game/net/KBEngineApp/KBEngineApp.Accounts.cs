/*
 * Sends account requests and reports their answers. Creating an account and resetting a password
 * each take two passes through one method: with true it resets and connects to the login app, and
 * with false, called from Client_onHelloCB, it sends the request. currstate tells the hello reply
 * which request is waiting, and the username, password and _clientdatas fields carry its values
 * across the wait, so they must not change in between. Binding an e-mail and changing a password
 * skip all this and use the base-app link that is already open.
 */
using System.Text;
using System.Text.RegularExpressions;
using Game.Core;

namespace Game.Net;

// Account requests to the login app: creating an account, resetting and changing passwords, binding e-mail.
public partial class KBEngineApp
{
    /// <summary>
    /// Takes untyped arguments: a null element becomes an empty string, elements after the third
    /// are ignored, and the third is taken as text and sent as its UTF-8 bytes.
    /// </summary>
    public void CreateAccount(object[] pSender)
    {
        if (pSender.Length < 3) throw new ArgumentException("CreateAccount needs name, password and data");
        createAccount(pSender[0]?.ToString() ?? "", pSender[1]?.ToString() ?? "", Encoding.UTF8.GetBytes(pSender[2]?.ToString() ?? ""));
    }

    public void createAccount(string username, string password, byte[] datas)
    {
        // Kept in fields because the request is written much later, after the connect and the
        // hello reply.
        this.username = username;
        this.password = password;
        _clientdatas = datas;
        createAccount_loginapp(true);
    }

    public void createAccount_loginapp(bool noconnect)
    {
        // True opens the link and returns with nothing sent; the connect callback and the hello
        // reply then lead back here with false.
        if (noconnect)
        {
            reset();
            _networkInterface!.connectTo(_args!.ip, _args.port, onConnectTo_createAccount_callback, null);
            return;
        }
        var bundle = Bundle.createObject();
        bundle.newMessage(Messages.messages["Loginapp_reqCreateAccount"]);
        bundle.writeString(username);
        bundle.writeString(password);
        bundle.writeBlob(_clientdatas);
        bundle.send(_networkInterface, true);
    }

    // The request follows a hello, as a login does: sent straight after the connect it would meet the hello
    // check and never leave the client. The hello reply sends it (see Client_onHelloCB).
    public void onOpenLoginapp_createAccount()
    {
        // Both must be set before hello: currserver picks the hello message, and currstate makes
        // its reply send the account request instead of a login.
        currserver = "loginapp";
        currstate = "createAccount";
        _lastTickCBTime = now();
        hello();
    }

    public void onConnectTo_createAccount_callback(string ip, int port, bool success, object? userData)
    {
        _lastTickCBTime = now();
        if (!success)
        {
            Dbg.ERROR_MSG(string.Format("KBEngine::createAccount_loginapp(): connect {0}:{1} error!", ip, port));
            return;
        }
        onOpenLoginapp_createAccount();
    }

    public void resetPassword(string username)
    {
        // Replaces the stored username, which later log lines and login requests also read.
        this.username = username;
        resetpassword_loginapp(true);
    }

    public void resetpassword_loginapp(bool noconnect)
    {
        if (noconnect)
        {
            reset();
            _networkInterface!.connectTo(_args!.ip, _args.port, onConnectTo_resetpassword_callback, null);
            return;
        }
        var bundle = Bundle.createObject();
        bundle.newMessage(Messages.messages["Loginapp_reqAccountResetPassword"]);
        bundle.writeString(username);
        bundle.send(_networkInterface, true);
    }

    public void onOpenLoginapp_resetpassword()
    {
        currserver = "loginapp";
        currstate = "resetpassword";
        _lastTickCBTime = now();
        hello();
    }

    public void onConnectTo_resetpassword_callback(string ip, int port, bool success, object? userData)
    {
        _lastTickCBTime = now();
        if (!success)
        {
            Dbg.ERROR_MSG(string.Format("KBEngine::resetpassword_loginapp(): connect {0}:{1} error!", ip, port));
            return;
        }
        onOpenLoginapp_resetpassword();
    }

    /// <summary>
    /// Needs a base-app link and an entity_id already set by Client_onCreatedProxies. The password
    /// sent is the stored one from the last login or account creation, not an argument.
    /// </summary>
    public void bindAccountEmail(string emailAddress)
    {
        var bundle = Bundle.createObject();
        bundle.newMessage(Messages.messages["Baseapp_reqAccountBindEmail"]);
        bundle.writeInt32(entity_id);
        bundle.writeString(password);
        bundle.writeString(emailAddress);
        bundle.send(_networkInterface, true);
    }

    public void newPassword(string old_password, string new_password)
    {
        // The old password comes from the caller here, and the stored password field is neither
        // read nor updated.
        var bundle = Bundle.createObject();
        bundle.newMessage(Messages.messages["Baseapp_reqAccountNewPassword"]);
        bundle.writeInt32(entity_id);
        bundle.writeString(old_password);
        bundle.writeString(new_password);
        bundle.send(_networkInterface, true);
    }

    public virtual void Client_onCreateAccountResult(MemoryStream stream)
    {
        // The code comes before the blob on the wire, so the two reads cannot be swapped.
        var retcode = stream.readUint16();
        var datas = stream.readBlob();
        // Sent for success and failure alike; a listener tells them apart by the code, where 0 is
        // success.
        sendBusEvent(EventDef.EVENT_KBE_CREATEACCOUNT_RESULT, [retcode, datas]);
        if (retcode != 0)
            Dbg.WARNING_MSG("KBEngine::Client_onCreateAccountResult: " + username + " create is failed! code=" + retcode + "(" + serverErr(retcode) + ")!");
        else
            Dbg.DEBUG_MSG("KBEngine::Client_onCreateAccountResult: " + username + " create is successfully!");
    }

    public virtual void Client_onReqAccountResetPasswordCB(ushort failcode) => reportAccountAnswer("KBEngine::Client_onReqAccountResetPasswordCB: ", failcode);
    public virtual void Client_onReqAccountBindEmailCB(ushort failcode) => reportAccountAnswer("KBEngine::Client_onReqAccountBindEmailCB: ", failcode);
    public virtual void Client_onReqAccountNewPasswordCB(ushort failcode) => reportAccountAnswer("KBEngine::Client_onReqAccountNewPasswordCB: ", failcode);

    /// <summary>
    /// The answer goes to the log alone, with 0 as success; no bus event is sent for these three
    /// replies.
    /// </summary>
    private void reportAccountAnswer(string prefix, ushort failcode)
    {
        if (failcode != 0) Dbg.ERROR_MSG(prefix + username + " failed! code=" + failcode + "(" + serverErr(failcode) + ")!");
        else Dbg.DEBUG_MSG(prefix + username + " success!");
    }

    /// <summary>
    /// An empty string fails, since at least one character must stand before the @; a null makes
    /// IsMatch throw.
    /// </summary>
    public static bool validEmail(string strEmail) => EmailRule().IsMatch(strEmail);

    /// <summary>
    /// The part after the last dot must be 2 to 4 ASCII letters or 1 to 3 digits, so a domain
    /// ending in .info passes and one ending in .museum does not. The name and the inner labels use
    /// \w, which in .NET also takes letters outside ASCII.
    /// </summary>
    [GeneratedRegex(@"^([\w\-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w\-]+\.)+))([a-zA-Z]{2,4}|[0-9]{1,3})(\]?)$")]
    private static partial Regex EmailRule();
}
