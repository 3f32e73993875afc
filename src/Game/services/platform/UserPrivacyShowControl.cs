using Engine;

namespace Game.Services;

// Stands in for the publisher's privacy-consent panel: the agreement is the stored value 1, and Agree is what its
// agree button does.
public sealed class UserPrivacyShowControl : Behaviour
{
    public const string AgreementKey = "UserPrivacyAgreed";

    public bool hasAgreed;

    public void Init()
    {
        hasAgreed = SettingsStore.GetInt(AgreementKey, 0) == 1;
        if (!hasAgreed)
        {
            Object.Activate(true);
            Log.Info("privacy: waiting for the player to agree to the privacy terms");
        }
    }

    /// <summary>The player agreed: the choice is stored at once, so a crash right after does not lose it.</summary>
    public void Agree()
    {
        SettingsStore.SetInt(AgreementKey, 1);
        SettingsStore.Save();
        hasAgreed = true;
    }
}
