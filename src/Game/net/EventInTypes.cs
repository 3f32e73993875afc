/*
 * Names the in-events so that firing and registering share one text; KBEMain, for one, passes
 * login to Event.fireIn with account type, name, password and the client data as JSON bytes.
 */
namespace Game.Net;

public static class EventInTypes
{
    public const string createAccount = "createAccount";
    public const string login = "login";
    public const string logout = "logout";
    public const string reloginBaseapp = "reloginBaseapp";
    public const string resetPassword = "resetPassword";
    public const string bindAccountEmail = "bindAccountEmail";
    public const string newPassword = "newPassword";
    public const string _closeNetwork = "_closeNetwork";
    public const string _onConnectionState = "_onConnectionState";
    public const string onImportClientSDK = "onImportClientSDK";
}
