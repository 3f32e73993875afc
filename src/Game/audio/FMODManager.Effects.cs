using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;

namespace Game.Audio;

// Effect sounds: the holder pool, one-shots, 2-D and attached sounds, the clean-up and the sound switch.
public sealed partial class FMODManager
{
    /// <summary>A free holder from the pool, or a new one when the pool is empty.</summary>
    public FmodSoundInstance GetFmodSoundInstanceCell()
    {
        FmodSoundInstance cell;
        if (m_cacheFmodSoundInstance.Count > 0)
        {
            cell = m_cacheFmodSoundInstance[^1];
            m_cacheFmodSoundInstance.RemoveAt(m_cacheFmodSoundInstance.Count - 1);
        }
        else cell = new FmodSoundInstance(this);
        cell.Begin();
        return cell;
    }

    /// <summary>Ends a holder's sound and puts it back in the pool while the pool holds fewer than 128.</summary>
    public void RecycleFmodSoundInstanceCell(FmodSoundInstance cell, SoundStopMode mode)
    {
        try
        {
            cell.Recycle(mode);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"sound: a holder's sound did not stop cleanly: {ex.Message}");
        }
        if (m_cacheFmodSoundInstance.Count <= m_fmodSoundInstanceCacheCapacity - 1) m_cacheFmodSoundInstance.Add(cell);
    }

    public int GetFmodSoundInstanceCachePoolAvailableNum() => m_cacheFmodSoundInstance.Count;

    // Takes a holder out of the active list; false when it was not there (never started, already cleared out).
    internal bool TakeBack(FmodSoundInstance cell) => m_soundFXInstances.Remove(cell);

    /// <summary>Clears out the finished sounds: never-made ones, and unkept ones whose instance has ended or gone.</summary>
    public void RefreshSoundFXInstancesList()
    {
        for (int i = m_soundFXInstances.Count - 1; i >= 0; i--)
        {
            if (i >= m_soundFXInstances.Count) continue;
            var cell = m_soundFXInstances[i];
            bool finished = !cell.createSuccess
                || (!cell.notRecycledByFmodManager && cell.soundInstance.State is SoundPlaybackState.InvalidHandle or SoundPlaybackState.Stopped);
            if (!finished) continue;
            m_soundFXInstances.RemoveAt(i);
            RecycleFmodSoundInstanceCell(cell, SoundStopMode.AllowFadeOut);
        }
    }

    /// <summary>Plays a one-shot event at a world position; an event not marked one-shot is not played.</summary>
    public void PlayOneShot(string path, float volume, Vector3 position)
    {
        try
        {
            var instance = Studio.CreateInstance(path);
            if (!instance.IsValid) return;
            if (instance.Description is { IsOneShot: true })
            {
                instance.SetPose3D(position);
                instance.Volume = volume;
                instance.Start();
            }
            instance.Release();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"sound: one-shot {path} not played: {ex.Message}");
        }
    }

    /// <summary>Plays a sound row once at the world's origin; nothing while sound is off.</summary>
    public static void PlaySoundFX(int soundId, bool isPlayerSelf)
    {
        if (!Ready(out var m) || !CanPlaySound()) return;
        try
        {
            if (!m.IsIllegal(soundId, isPlayerSelf)) m.PlayOneShot(m.audioEventPath, m.GetVolume(false), Vector3.Zero);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"sound: effect {soundId} not played: {ex.Message}");
        }
    }

    /// <summary>Plays an interface sound once.</summary>
    public static void PlayUISound(int soundId) => PlaySoundFX(soundId, false);

    /// <summary>
    /// Starts a sound row as an unattached sound whose holder the caller keeps. While sound is off, or for a row
    /// without an event, the holder plays nothing and is in no list.
    /// </summary>
    public FmodSoundInstance Play2dSoundFx(int soundId)
    {
        var cell = GetFmodSoundInstanceCell();
        if (enableSoundPlay && soundVolume > 0)
        {
            if (IsIllegal(soundId, false)) return cell;
            try
            {
                var instance = Studio.CreateInstance(audioEventPath);
                cell.createSuccess = true;
                cell.soundId = soundId;
                m_soundFXInstances.Add(cell);
                cell.soundInstance = instance;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Warning($"sound: 2-D sound {soundId} not made: {ex.Message}");
            }
        }
        cell.Play();
        return cell;
    }

    /// <summary>The body a sound is attached with: the object's own, or a new kinematic one without gravity.</summary>
    public static RigidBody SoundBodyOf(SceneObject target)
    {
        if (target.Get<RigidBody>() is { } own) return own;
        var body = target.Add<RigidBody>();
        body.UseGravity = false;
        body.IsKinematic = true;
        return body;
    }

    /// <summary>
    /// Starts a sound row attached to a scene object (following it when it moves); the caller keeps the holder.
    /// Without a manager, an event for the row or the object, the holder plays nothing. The sound switch is not
    /// looked at: callers ask <see cref="CanPlaySound"/> first, and a sound started while sound is off is silent.
    /// </summary>
    public static FmodSoundInstance PlaySoundFX(int soundId, object? targetObj, bool isPlayerSelf, bool isMovingObj, ViewEntity? targetVE)
    {
        if (!Ready(out var m)) return new FmodSoundInstance(null);
        var cell = m.GetFmodSoundInstanceCell();
        var target = targetObj switch
        {
            SceneObject o => o,
            Component c => c.Object,
            _ => null,
        };
        if (m.IsIllegal(soundId, isPlayerSelf) || target == null || !IsAlive(target)) return cell;
        try
        {
            var instance = m.Studio.CreateInstance(m.audioEventPath);
            cell.createSuccess = true;
            cell.soundRigidbody = targetVE != null && IsAlive(targetVE) ? targetVE.rigidbodyForFmod : SoundBodyOf(target);
            cell.soundAttachTransform = target.Transform;
            cell.IsPlayerSelf = isPlayerSelf;
            m.Studio.Attach(instance, target.Transform, isMovingObj);
            cell.soundId = soundId;
            m.m_soundFXInstances.Add(cell);
            cell.soundInstance = instance;
            cell.Play();
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            cell.createSuccess = false;
            Log.Warning($"sound: effect {soundId} not made: {ex.Message}");
        }
        return cell;
    }

    /// <summary>Applies the sound switch and volume to every held sound; when sound comes back, object sounds start again.</summary>
    public void SetSoundsVolume()
    {
        if (CanPlaySound())
        {
            float volume = GetVolume(false);
            for (int i = m_soundFXInstances.Count - 1; i >= 0; i--)
            {
                var h = m_soundFXInstances[i].soundInstance;
                if (h.State != SoundPlaybackState.InvalidHandle) h.Volume = volume;
            }
            if (!_lastCanPlaySoundBool)
            {
                _lastCanPlaySoundBool = true;
                RefreshFmodEntityBehaviour();
            }
            return;
        }
        _lastCanPlaySoundBool = false;
        for (int i = m_soundFXInstances.Count - 1; i >= 0; i--)
        {
            if (i >= m_soundFXInstances.Count) continue;
            var cell = m_soundFXInstances[i];
            if (cell.notRecycledByFmodManager) SetFmodEventInstanceVolume(cell.soundInstance, 0);
            else cell.Stop(SoundStopMode.AllowFadeOut);
        }
    }

    /// <summary>Registers an object's sound component, to be started again when sound comes back.</summary>
    public static void InsertFmodEntityBehaviour(FmodEntityBehaviour? emitter)
    {
        if (!Ready(out var m) || emitter == null) return;
        // Held once: a second registration would outlive the one unregistration its owner makes.
        if (!m.m_fmodEntityBehaviours_cache.Contains(emitter)) m.m_fmodEntityBehaviours_cache.Add(emitter);
    }

    public static void OutFmodEntityBehaviour(FmodEntityBehaviour? emitter)
    {
        if (m_instance == null || emitter == null) return;
        m_instance.m_fmodEntityBehaviours_cache.Remove(emitter);
    }

    /// <summary>The sound components of scene objects and creations, started again when sound comes back.</summary>
    public IReadOnlyList<FmodEntityBehaviour> GetSceneAndViewCreationSounds() => m_fmodEntityBehaviours_cache;

    public void RefreshFmodEntityBehaviour()
    {
        for (int i = 0; i < m_fmodEntityBehaviours_cache.Count; i++)
        {
            var e = m_fmodEntityBehaviours_cache[i];
            if (e != null && IsAlive(e)) e.PlaySoundFxId();
        }
    }
}
