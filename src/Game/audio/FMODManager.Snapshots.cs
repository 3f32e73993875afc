using Engine;
using Game.Config;

namespace Game.Audio;

// Mixer snapshots by kind and the interface sounds by kind.
public sealed partial class FMODManager
{
    /// <summary>The mixer snapshots, each a row of the snapshot table.</summary>
    public enum FmodSnapShotTypeEnum
    {
        Normal = 1,
        Story = 2,
        Dialogue = 3,
        Voice = 4,
        BeforeCatch = 5,
        Catching = 6,
        GodScene = 7,
    }

    private readonly HashSet<FmodSnapShotTypeEnum> m_snapShots = new();

    /// <summary>The snapshots entered and not yet left.</summary>
    public IReadOnlyCollection<FmodSnapShotTypeEnum> ActiveSnapShots => m_snapShots;

    /// <summary>Enters or leaves a mixer snapshot; a kind without a table row does nothing.</summary>
    public static void SetFmodSnapShot(FmodSnapShotTypeEnum snapShotType, bool isEnter)
    {
        if (!Ready(out var m)) return;
        bool changed = isEnter ? m.m_snapShots.Add(snapShotType) : m.m_snapShots.Remove(snapShotType);
        if (changed) Log.Info($"sound: snapshot {snapShotType} {(isEnter ? "entered" : "left")}");
        try
        {
            var (row, found) = ConfigDataMP.Getsound_snapShots((int)snapShotType);
            if (!found) return;
            if (!m.snapShotEventInstance.TryGetValue((int)snapShotType, out var instance))
            {
                instance = m.Studio.CreateInstance(row.m_path ?? "");
                if (!instance.IsValid) return;
                m.snapShotEventInstance[(int)snapShotType] = instance;
            }
            if (isEnter) instance.Start();
            else instance.Stop(SoundStop.FadeOut);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            Log.Warning($"sound: snapshot {snapShotType} not changed: {ex.Message}");
        }
    }

    /// <summary>The sound id of an interface sound kind; 0 when the kind has no row.</summary>
    public static int GetUISoundIdByEnum(FmodUIsound.UICommonSoundIdEnum kind) => GetUISoundIdByEnum((int)kind);

    /// <summary>The sound id of an interface sound kind; 0 when the kind has no row.</summary>
    public static int GetUISoundIdByEnum(int kind)
    {
        if (!Ready(out var m)) return 0;
        if (m._uiSoundDic == null)
        {
            // Built from the table once it can be read; until then every kind answers 0.
            try
            {
                if (ConfigDataMP.sound_soundConsts is not { } rows) return 0;
                var map = new Dictionary<int, int>();
                foreach (var row in rows.m_items.Values) map[row.m_Id] = row.m_value;
                m._uiSoundDic = map;
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Warning($"sound: the interface sound table could not be read: {ex.Message}");
                return 0;
            }
        }
        return m._uiSoundDic.GetValueOrDefault(kind);
    }
}
