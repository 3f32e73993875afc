namespace Game.Core;

/// <summary>Two process-wide switches that the server can change at run time, with their change hooks.</summary>
public class GameConfigBase
{
    public static bool enableNewbieGuide = true;
    public static bool showAvatarRemoveButton;

    public virtual void enableNewbieGuideChanged(bool oldVal) { }

    public virtual void showAvatarRemoveButtonChanged(bool oldVal) { }

    /// <summary>
    /// Client config id 1 sets the tutorial switch, id 2 the remove-button switch; other ids are ignored.
    /// A text that spells no boolean throws before anything changes.
    /// </summary>
    public void updateClientConfig(uint cid, string val)
    {
        switch (cid)
        {
            case 1:
            {
                var value = bool.Parse(val);
                var old = enableNewbieGuide;
                enableNewbieGuide = value;
                enableNewbieGuideChanged(old);
                break;
            }
            case 2:
            {
                var value = bool.Parse(val);
                var old = showAvatarRemoveButton;
                showAvatarRemoveButton = value;
                showAvatarRemoveButtonChanged(old);
                break;
            }
        }
    }
}
