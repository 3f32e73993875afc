namespace Game.Ui;

/// <summary>The argument of a hide request that says more than a panel name.</summary>
public sealed class HideUIArg
{
    public string? UIName;
    public bool IsInitialClose = true;
    public bool IsHideOnly;
    public CloseUIType CloseUIType = CloseUIType.CUT_Destroy;
}
