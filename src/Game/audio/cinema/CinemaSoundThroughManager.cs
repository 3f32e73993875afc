/*
 * Adapts one FMODManager to the cut-scene sound interface: CreateInstance wraps a studio handle in
 * an Instance, through which the caller places, starts, stops and releases the event.
 */
using System.Numerics;
using Engine;

namespace Game.Audio;

/// <summary>
/// The cut-scenes' sound clips played through the sound manager and its studio: the music switch and volumes are
/// the manager's, and every event is an instance of the loaded banks.
/// </summary>
public sealed class CinemaSoundThroughManager(FMODManager manager) : ICinemaSoundStudio
{
    public bool enableMusicPlay => manager.enableMusicPlay;

    public bool isFocusApplication
    {
        get => manager.isFocusApplication;
        set => manager.isFocusApplication = value;
    }

    public float GetVolume(bool music) => manager.GetVolume(music);

    public string GetCinemaFmodEventMultiLanguagePath(string eventName) => manager.GetCinemaFmodEventMultiLanguagePath(eventName);

    public ICinemaEventInstance CreateInstance(string path)
    {
        var handle = manager.Studio.CreateInstance(path);
        // A path the banks lack gives the Invalid object, not null, so callers must test isValid.
        // FMODEventPlayableBehavior.PlayEvent then retries with the plain event name if the
        // language path differed, so this warning can precede a sound that still plays.
        if (!handle.IsValid)
        {
            Log.Warning($"cut-scene: the banks have no sound event \"{path}\"");
            return CinemaSound.Invalid.Instance;
        }
        return new Instance(manager.Studio, handle);
    }

    public void FlushCommands() => manager.Studio.FlushCommands();

    private sealed class Instance(SoundStudio studio, SoundHandle handle) : ICinemaEventInstance
    {
        /// <summary>
        /// Tracks whether the owner has let go, independently of handle.IsValid. The clip and
        /// FmodTimelineControl share this object and both check hasHandle before stop and release,
        /// so whichever calls clearHandle first keeps the other from releasing again.
        /// </summary>
        private bool m_cleared;

        public bool isValid() => handle.IsValid;
        public bool hasHandle() => !m_cleared;
        public void setVolume(float volume) => handle.Volume = volume;
        public void start() => handle.Start();
        public void stop(bool allowFadeOut) => handle.Stop(allowFadeOut ? SoundStop.FadeOut : SoundStop.Now);
        public void release() => handle.Release();
        public void clearHandle() => m_cleared = true;
        public void setParameterByName(string name, float value) => handle.SetParameter(name, value);
        public void set3DAttributes(Vector3 position) => handle.SetPose3D(position);
        public void attachTo(Transform target, bool moving) => studio.Attach(handle, target, moving);
    }
}
