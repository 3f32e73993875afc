namespace Game.Core;

/// <summary>Argument record for showing the login screen.</summary>
public sealed class ShowLoginPanelArg(bool autoLogin, bool showLoginpanel, bool showSelectRole)
{
    public bool autoLogin = autoLogin;
    public bool showLoginpanel = showLoginpanel;
    public bool showSelectRole = showSelectRole;
}
