/*
 * Evaluates task conditions, builds the paths of monster materials and swaps them on a model, and
 * reads poses of map entities and a dig radius from config. Task state comes through the
 * replaceable TaskManagerSource, which may yield null. The material swap ties the path helpers to
 * the loader: it cleans each current material's name, derives the soul path and replaces the slot
 * if that asset loads. It borrows the class's shared renderer list, so two swaps must not overlap.
 */
using System.Globalization;
using Engine;
using Game.Cameras;

namespace Game.Util;

// The helper library's task state checks, monster material paths and swaps, and map entity poses.
public static partial class MyUtils
{
    // Operators of the task condition combinator (the shared `CheckOpera` constants).
    private const int OperaAnd = 0, OperaOr = 1, OperaOrNot = -1, OperaAndNot = -2;

    /// <summary>The script task manager (`DataUserInfoManager.luaDataTaskInfoManager`); null while the scripts have not made it.</summary>
    public static Func<Game.Core.LuaDataTaskInfoManager?> TaskManagerSource { get; set; } = () => Game.Core.DataUserInfoManager.Instance.luaDataTaskInfoManager;

    /// <summary>
    /// Without a task manager the answer is the default state rather than an error, so early
    /// callers cannot tell that case from a task really in that state.
    /// </summary>
    public static TaskState GetTaskState(int taskId) =>
        TaskManagerSource() is { } m ? (TaskState)m.GetTaskRecordState(taskId) : TaskState.TASK_STAT_DEFAULT;

    /// <summary>
    /// OrNot is the negation of And, and AndNot the negation of Or. With one of two conditions met,
    /// And gives false, Or true, OrNot true and AndNot false. An empty set gives true for And and
    /// AndNot, false for Or and OrNot. An unknown operator gives false.
    /// </summary>
    public static bool IsTaskDone(int opera, Dictionary<int, CompareTaskStateInfo> conditions)
    {
        static bool Met(CompareTaskStateInfo c) => c.needState == c.curState;
        switch (opera)
        {
            case OperaAnd:
                foreach (var c in conditions.Values) if (!Met(c)) return false;
                return true;
            case OperaOr:
                foreach (var c in conditions.Values) if (Met(c)) return true;
                return false;
            case OperaOrNot:
                foreach (var c in conditions.Values) if (!Met(c)) return true;
                return false;
            case OperaAndNot:
                foreach (var c in conditions.Values) if (Met(c)) return false;
                return true;
            default:
                return false;
        }
    }

    public static float GetDefaultStopDisForNavigation() => -1;

    /// <summary>
    /// Reduces a runtime material name to the asset's base name: "wolf_low (Instance)" becomes
    /// "wolf". The trim comes last because removing the suffix leaves a space behind.
    /// </summary>
    private static string CleanMaterialName(string matName) =>
        matName.Replace("_low", "").Replace("(Instance)", "").Trim();

    public static string GetMonsterDeadMaterialPath(string monsterName, string matName) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/Res/art/charRes/monster/{0}/Materials/{1}_dead.mat", monsterName, CleanMaterialName(matName));

    public static string GetMonsterSoulMaterialPath(string monsterName, string matName) =>
        string.Format(CultureInfo.InvariantCulture, "Assets/Res/art/charRes/monster/{0}/Materials/{1}_soul.mat", monsterName, CleanMaterialName(matName));

    /// <summary>
    /// Attributes 1 to 4 select sheet keys such as mat_shadow_3. Other attributes and a missing
    /// sheet value give an empty string, never null.
    /// </summary>
    public static string GetMonsterFadeMaterialPath(int attribute) =>
        attribute is >= 1 and <= 4 ? Config.GetSheetString("creep_set", "mat_shadow_" + attribute) ?? string.Empty : string.Empty;

    /// <summary>
    /// Looks in map 1. A missing entity gives the zero vector, which looks the same as an entity
    /// placed at the origin.
    /// </summary>
    public static System.Numerics.Vector3 GetBigWorldMapEntityPosition(int mapEntityId) =>
        Game.Config.ConfigDataMPMap.Instance.GetMapEntity(1, mapEntityId)?.Position ?? System.Numerics.Vector3.Zero;

    public static float GetMapEntityRotation(int mapEntityId) =>
        Game.Config.ConfigDataMPMap.Instance.GetMapEntity(1, mapEntityId)?.Dir ?? 0;

    /// <summary>
    /// Swaps the materials of a monster model's "lod" children for its soul materials. The loaded soul
    /// materials are shared assets, so their render queue changes for every user.
    /// </summary>
    public static void ChangeMonsterMatToSoul(Transform root, string monsterName, int renderQueue)
    {
        if (EngineObjectIsNull(root)) return;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i);
            // The name test covers direct children and is case-sensitive; below a matching child
            // the whole subtree is searched, inactive nodes included.
            if (!child.Object.Name.Contains("lod", StringComparison.Ordinal)) continue;
            child.Object.FindAllInTree(m_temporaryRenderers, includeInactive: true);
            foreach (var r in m_temporaryRenderers)
            {
                var mats = r.SharedMaterials;
                for (int j = 0; j < mats.Length; j++)
                {
                    if (EngineObjectIsNull(mats[j])) continue;
                    var soul = LoadMaterial(GetMonsterSoulMaterialPath(monsterName, mats[j]!.Name));
                    // A slot with no loadable soul material keeps its present one, so a model can
                    // end up partly swapped.
                    if (EngineObjectIsNull(soul)) continue;
                    soul!.RenderQueue = renderQueue;
                    mats[j] = soul;
                }
                // Assigning the array back makes the renderer take the edited slots, once per
                // renderer after all of them are done.
                r.SharedMaterials = mats;
            }
        }
        // Emptying the shared list stops it from keeping the model's renderers referenced after
        // the swap.
        m_temporaryRenderers.Clear();
    }

    /// <summary>
    /// Reads the sheet once and keeps the value, with 0 meaning not loaded yet. Later sheet changes
    /// are not seen, and a configured 0 is read again on each call.
    /// </summary>
    public static float GetTreasureDigRadius()
    {
        if (m_digRadius == 0) m_digRadius = Config.GetSheetFloat("treasureMap_const", "treasureMapRange");
        return m_digRadius;
    }
}
