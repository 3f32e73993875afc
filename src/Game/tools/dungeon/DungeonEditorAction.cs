/*
 * Turns one configured dungeon event into a nested dictionary whose content is driven by the
 * config tables. GetData finds the event record for eventId, splits its comma-separated parameter
 * list into value ids, resolves each id to a name and reads the public field of that name by
 * reflection. The fields are therefore what the tables can ask for, and their names and types
 * decide the form of the output. InitTables has to run before the lookups, so GetData calls it
 * each time.
 */
using System.Globalization;
using System.Reflection;
using Engine;
using Game.Config;
using Game.Core;

namespace Game.Tools;

/// <summary>
/// One action of the dungeon editor's state machines: its <see cref="eventId"/> picks an event of the editor tables,
/// its settings hold the event's values, and <see cref="GetData"/> describes the event as the type and the values of
/// exactly the settings the tables list for it.
/// </summary>
public sealed class DungeonEditorAction : FsmAction
{
    /// <summary>
    /// Lies one below the table's key: GetData reads record eventId + 1, so 0 selects record 1 and
    /// 4 selects record 5.
    /// </summary>
    public int eventId;
    public int descriptionIndex = -1;
    public float exitTime = 5;
    public float preExitTime = 120;
    /// <summary>
    /// GetData parses a string field with "id" in its name, in any case, as a comma-separated list
    /// of numbers, while a numeric one such as taskID passes through unchanged. Changing a field
    /// between int and string therefore changes the output.
    /// </summary>
    public string entityID = "";
    public int num = 1;
    public string lv = "";
    public float ratio = 1;
    public int lvlmt = -1;
    public float duration = -1;
    public int force;
    public int initState;
    public float speed;
    public float firstDelay;
    public float loopDelay;
    public int loopNum = 1;
    public int taskID;
    public int pathID;
    public string monsterID = "";
    public float hpPercent;
    public int ifDestroyMonster = 1;
    public int killNum = 1;
    public int restNum;
    public string action = "";
    public int skillID;
    public string creationID = "";
    public string summonID = "";
    public string buffID = "";
    public float posX;
    public float posY;
    public float posZ;
    public int angle;
    public int messageID;
    public float range;
    public string targetMonsterID = "";
    public int dialogID;
    public int priority;
    public int minRange;
    public int exceptHighestHate = 1;
    public int monsterPrototypeID;
    public string targetEntityId = "";
    public int cameraId;
    public int triggerGuideID;
    public int transPetID;
    public int randomType;
    public string eventID = "";
    public int stageID = 1;
    public int dieWithHost;
    public int checkNow;
    public int usePrototypeID;
    public int infLoop = 1;
    public int isDungeonDone = 1;
    public int checkOnce;
    public int hp;
    public int minAtk;
    public int maxAtk;
    public int forceToUse;
    public int aiName;
    public int varID;
    public string formula = "";
    public string paramVarIDs = "";
    public int hateValue;
    public int escortDistance;
    public int cinemaPlayID;
    public int battleIdx;
    public string randomArray = "0";
    public int ifSetBoss;
    public int weatherType;
    public int strongerTime;
    public int triggerType = 1;
    public int isSelectable;
    public int resetDir = 1;
    public int meleeNum;
    public int rangedNum;
    public int randomCollectionNum;
    public int checkHaveInFixed;
    public MoveAni moveAni = MoveAni.run01;
    public CompareType compare = CompareType.等于;
    public PlayerChooseType playerChooseType = PlayerChooseType.怪物当前目标;
    public ChooseType chooseType = ChooseType.副本内所有玩家;
    /// <summary>
    /// Rebuilt from randomArray for "randomTrigger" events and handed out under the name
    /// randomArray, not its own.
    /// </summary>
    public List<float> randomList = new();

    /// <summary>Makes the config tables readable before a description (the start sequence's step unless replaced).</summary>
    public static Action InitTables { get; set; } = MainStart.InitMessagePack;

    /// <summary>
    /// The event's description: {"type": type, "event": {setting: value, …}} in the tables' order, or null when the
    /// event has no record or a listed id setting is empty. A listed setting the action lacks, or a number that does
    /// not parse, is logged and left out.
    /// </summary>
    public Dictionary<string, object?>? GetData(object? state)
    {
        var outer = new Dictionary<string, object?>(StringComparer.Ordinal);
        var inner = new Dictionary<string, object?>(StringComparer.Ordinal);
        try
        {
            InitTables();
        }
        catch (Exception e)
        {
            // A failed preparation does not end the call; the lookups below still run against
            // whatever tables are there.
            Log.Warning($"dungeon editor: the tables could not be prepared ({e.Message}); reading them as they are");
        }
        dunEditorConfig_dunEditorEvent record;
        try
        {
            var (row, found) = ConfigDataMP.GetdunEditorConfig_dunEditorEvent((uint)(eventId + 1));
            // A missing record gives null without a log line, whereas an unavailable table gives
            // null with an error.
            if (!found) return null;
            record = row;
        }
        catch (ConfigTableUnavailableException e)
        {
            Log.Error($"dungeon editor: the event table is unavailable ({e.Message})");
            return null;
        }
        outer["type"] = record.m_value;
        if (record.m_value == "randomTrigger")
        {
            // Clearing first keeps repeated calls from piling up values. With "1,x,2.5" the list
            // ends as 1 and 2.5.
            randomList.Clear();
            foreach (var part in randomArray.Split(','))
            {
                if (float.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out float f)) randomList.Add(f);
                else Log.Error($"dungeon editor: \"{part}\" in randomArray is not a number; it is left out");
            }
        }
        // An event without parameters still gives a result, with an empty "event" dictionary.
        if (!string.IsNullOrEmpty(record.m_param))
        {
            foreach (var part in record.m_param.Split(','))
            {
                // NumberStyles.None accepts digits only, so " 12" or "-3" is logged and skipped.
                if (!uint.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out uint valueId))
                {
                    Log.Error($"dungeon editor: event {record.m_Id} lists \"{part}\", which is not a value id");
                    continue;
                }
                var (value, found) = ConfigDataMP.GetdunEditorConfig_dunEditorValue(valueId);
                if (!found || string.IsNullOrEmpty(value.m_value))
                {
                    Log.Error($"dungeon editor: event {record.m_Id} lists value {valueId}, which has no record");
                    continue;
                }
                string name = value.m_value;
                // The match is exact, case included, so renaming a public field drops that setting
                // from every event that lists it by the old name.
                var field = typeof(DungeonEditorAction).GetField(name, BindingFlags.Instance | BindingFlags.Public);
                if (field == null || field.Name == nameof(randomList))
                {
                    Log.Error($"dungeon editor: event {record.m_Id} names the setting \"{name}\", which the action does not have");
                    continue;
                }
                if (name == nameof(randomArray))
                {
                    // This is the live list, not a copy: the next call that rebuilds it also
                    // changes a dictionary returned earlier.
                    inner[name] = randomList;
                    continue;
                }
                object? current = field.GetValue(this);
                if (current is string text && name.ToLowerInvariant().Contains("id", StringComparison.Ordinal))
                {
                    // One empty id discards the whole description, including the settings already
                    // gathered.
                    if (text.Length == 0) return null;
                    var ids = new List<long>();
                    foreach (var p in text.Split(','))
                    {
                        if (long.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out long id)) ids.Add(id);
                        else Log.Error($"dungeon editor: \"{p}\" in {name} is not an id; it is left out");
                    }
                    // A text of "12,x,7" becomes 12 and 7; if no part parses, the stored list is
                    // empty rather than null.
                    inner[name] = ids;
                }
                else inner[name] = current;
            }
        }
        outer["event"] = inner;
        return outer;
    }
}
