/*
 * Turns rune-drop events into trigger objects held in one list, which also serves as the pool of
 * hidden ones. A drop reuses a hidden object or starts a routine that builds one, then records
 * itself in DataUserInfoManager under the current space. The update event and SpawnSceneRune,
 * which the scene switch calls once the map is in, go the other way: SpawnRunes fits the list to
 * the stored records. Event arguments arrive untyped, so FloatList and IntList convert them first
 * and give null for what they cannot read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Features;
using Game.Net;
using Ravel;

namespace Game.World;

// Runes dropped in the world: shown where the server says, remembered per space, and shown again on return.
public sealed partial class GameSceneManager
{
    /// <summary>
    /// CreateRuneFx names the new object with this number, then at once renames it by prefix and
    /// group, as in "Rune_7" for group 7.
    /// </summary>
    public const int RuneEffectId = 31400005;
    public const string RuneNamePrefix = "Rune_";

    /// <summary>
    /// An index is no lasting identity: SpawnRunes hands objects to records by position, and
    /// pruning shifts the later entries down.
    /// </summary>
    private readonly List<OnRuneTrigger> m_runeList = new();

    /// <summary>The rune objects made so far, shown or hidden.</summary>
    public IReadOnlyList<OnRuneTrigger> RuneList => m_runeList;

    private void OnHandleDropRuneIDs(object[] args)
    {
        if (!IsCurrent || args is not { Length: 3 }) return;
        var pos = FloatList(args[0]);
        var group = SceneArgs.ToInt32(args[1]);
        var ids = IntList(args[2]);
        if (pos is not { Count: >= 3 } || group is not { } g || ids == null)
        {
            Log.Warning("scene manager: a rune drop whose position, group or ids cannot be read; ignored");
            return;
        }
        var at = new Vector3(pos[0], pos[1], pos[2]);
        OnRuneTrigger? idle = null;
        for (int i = m_runeList.Count - 1; i >= 0; i--)
        {
            var r = m_runeList[i];
            // The alive test comes first, so that a destroyed entry's object is not touched;
            // pruning only runs at the end of the handler.
            if (EngineObject.IsAlive(r) && !r.Object.ActiveInTree) { idle = r; break; }
        }
        if (idle != null)
        {
            idle.Object.Name = RuneNamePrefix + g.ToString(CultureInfo.InvariantCulture);
            idle.Transform.Position = at;
            idle.Init(g, ids);
        }
        else StartRoutine(CreateRuneFx(at, g, ids));
        // Recorded whether the object was reused or is still to be built, but not while the space
        // number is 0. The record gets the same ids list instance as the trigger.
        if (m_curDataLevelSendInfo is { SpaceNo: not 0 } cur)
            DataUserInfoManager.Instance.AddNewRune(new RUNE_VAL { spaceNo = cur.SpaceNo, position = pos.Take(3).ToList(), runeIndex = g, runeIdList = ids });
        RemoveDestroyedRunes();
    }

    private void OnHandleUpdateRuneIDs(object[] args)
    {
        // During a switch nothing is lost by returning: LoadSceneAsset shows the stored runes
        // itself at its end.
        if (!IsCurrent || m_isLoadingScene) return;
        uint space = GetCurSceneSpaceNo();
        if (space != 0) SpawnRunes(DataUserInfoManager.Instance.GetRuneInfo(space));
    }

    /// <summary>Shows the stored runes of <paramref name="spaceNo"/>.</summary>
    public void SpawnSceneRune(uint spaceNo) => SpawnRunes(DataUserInfoManager.Instance.GetRuneInfo(spaceNo));

    private void SpawnRunes(List<RUNE_VAL>? runes)
    {
        // Pruning first lets the index loops below use each entry without an alive test.
        RemoveDestroyedRunes();
        if (runes == null)
        {
            for (int i = m_runeList.Count - 1; i >= 0; i--) m_runeList[i].HideRune();
            return;
        }
        int n = m_runeList.Count;
        for (int i = 0; i < runes.Count; i++)
        {
            var rune = runes[i];
            var p = rune.position ?? new List<float>();
            var at = p.Count >= 3 ? new Vector3(p[0], p[1], p[2]) : Vector3.Zero;
            if (i < n)
            {
                var r = m_runeList[i];
                r.Init(rune.runeIndex, rune.runeIdList);
                r.Transform.Position = at;
                r.Object.Name = RuneNamePrefix + rune.runeIndex.ToString(CultureInfo.InvariantCulture);
            }
            else StartRoutine(CreateRuneFx(at, rune.runeIndex, rune.runeIdList));
        }
        // With 5 objects and 3 records, 0 to 2 are reused and 3 and 4 hidden; with 2 objects and 4
        // records, two are created and this loop does nothing.
        for (int i = runes.Count; i < m_runeList.Count; i++) m_runeList[i].HideRune();
    }

    // Stands in for the effect manager's asynchronous effect creation until the effects land: the object comes a frame later.
    private IEnumerator CreateRuneFx(Vector3 at, int group, List<int>? ids)
    {
        yield return null;
        var fx = new SceneObject(RuneEffectId.ToString(CultureInfo.InvariantCulture));
        fx.Transform.Position = at;
        fx.Name = RuneNamePrefix + group.ToString(CultureInfo.InvariantCulture);
        var trigger = fx.Add<OnRuneTrigger>();
        trigger.Init(group, ids);
        m_runeList.Add(trigger);
    }

    private void RemoveDestroyedRunes()
    {
        // Runs backwards because RemoveAt shifts only entries already checked.
        for (int i = m_runeList.Count - 1; i >= 0; i--)
            if (!EngineObject.IsAlive(m_runeList[i]) || !EngineObject.IsAlive(m_runeList[i].Object)) m_runeList.RemoveAt(i);
    }

    private static List<float>? FloatList(object? v)
    {
        switch (v)
        {
            case LuaTable t:
                try { return t.Cast<List<float>>(); }
                catch (Exception) { return null; }
            case IEnumerable<float> f:
                return f.ToList();
            // A string is excluded because it would enumerate as characters. One element that does
            // not convert rejects the whole list, so no shortened position gets through.
            case System.Collections.IEnumerable e and not string:
                var list = new List<float>();
                foreach (var x in e)
                {
                    if (SceneArgs.ToSingle(x) is not { } f1) return null;
                    list.Add(f1);
                }
                return list;
            default:
                return null;
        }
    }

    private static List<int>? IntList(object? v)
    {
        switch (v)
        {
            case LuaTable t:
                try { return t.Cast<List<int>>(); }
                catch (Exception) { return null; }
            case IEnumerable<int> i:
                return i.ToList();
            case System.Collections.IEnumerable e and not string:
                var list = new List<int>();
                foreach (var x in e)
                {
                    if (SceneArgs.ToInt32(x) is not { } i1) return null;
                    list.Add(i1);
                }
                return list;
            default:
                return null;
        }
    }
}
