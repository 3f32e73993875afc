namespace Game.Audio;

/// <summary>How a held sound ends: letting its event fade out, or cut at once.</summary>
public enum SoundStopMode
{
    AllowFadeOut,
    Immediate,
}
