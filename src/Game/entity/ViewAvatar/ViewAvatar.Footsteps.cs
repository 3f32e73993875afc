using Engine;
using Game.Audio;
using Game.Config;

namespace Game.Entity;

// The footsteps are one held sound replayed on every step at the walker, so a walk never piles up sounds.
public partial class ViewAvatar
{
    public const int FootstepRow = 1;

    public FmodSoundInstance? footstepsSound;

    public override void PlayFootstepsSound()
    {
        if (footstepsSound != null)
        {
            footstepsSound.Play();
            return;
        }
        if (FMODManager.Instance is not { } sounds || StepSound() is not { } soundId) return;
        footstepsSound = sounds.Play2dSoundFx(soundId);
        footstepsSound.notRecycledByFmodManager = true;
        // The step is a 3-D event: heard at the walker's feet, wherever it walks.
        FollowView(footstepsSound);
    }

    private void StopFootsteps()
    {
        footstepsSound?.Stop(SoundStopMode.AllowFadeOut);
        footstepsSound = null;
    }

    private static int? StepSound()
    {
        try
        {
            return ConfigDataMP.Getsound_stepSound(FootstepRow) is ({ } row, true) ? row.m_sound : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }
}
