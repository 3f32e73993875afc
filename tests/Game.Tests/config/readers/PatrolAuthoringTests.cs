/*
 * Covers the editable patrol forms and the containers that carry them as name-to-value maps. Most
 * tests send a form through ToDic and FromDic, either directly or through ThroughJson, which
 * changes the boxed number types as a saved file would. Others fix the key order, the search keys
 * and what IncClone steps, keeps or drops. The last ones cover SerializableConfigList, which
 * groups parts under a name, and SerializableConfig, which holds loose values by field name and
 * type.
 */
using System.Text.Json;
using Game.Config;

namespace Game.Tests.Config.Readers;

public sealed class PatrolAuthoringTests
{
    /// <summary>A value map as the editing tool's JSON reader delivers it: whole numbers as long, reals as double.</summary>
    private static Dictionary<string, object?> ThroughJson(Dictionary<string, object?> dic) =>
        ToMap(JsonDocument.Parse(JsonSerializer.Serialize(dic)).RootElement);

    /// <summary>
    /// Calls Value for each property, which calls back here for nested objects, so an entry's parts
    /// become maps as well.
    /// </summary>
    private static Dictionary<string, object?> ToMap(JsonElement e) =>
        e.EnumerateObject().ToDictionary(p => p.Name, p => Value(p.Value));

    /// <summary>
    /// The number's text decides its type, not the member it came from. A float Range of 4 is
    /// written as 4 and returns as a long, so FromDic must accept a long for a float member; 12.5
    /// returns as a double. Booleans and null both become null.
    /// </summary>
    private static object? Value(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => ToMap(e),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out long l) ? (object)l : e.GetDouble(),
        JsonValueKind.Array => e.EnumerateArray().Select(Value).ToList(),
        _ => null,
    };

    /// <summary>
    /// Mixes fractional and whole floats, a negative id and lists with an empty first item, so that
    /// the round trip meets both number types. A new form kind needs an entry here to be covered.
    /// </summary>
    public static TheoryData<ISerializableConfig> Forms => new()
    {
        new PatrolIdleConfig { NPCId = 3, MapEntityId = 7, InitAnim = "sit", NPCName = "n", MapId = "1,2", IsShowName = 1, DialogId = 4, LeisureCD = 12.5f },
        new PatrolLoopMoveConfig { NPCId = 3, Points = "1,1,2,3", IdleTimes = "2", Speeds = "1.5", DialogId = -1 },
        new PatrolRandomMoveConfig { MapEntityId = 7, Range = 6, Speed = 1.25f, IdleTime = 3, NPCId = 3, NPCTitle = "t" },
        new MessageActionConfig { LinkedMessages = "100,200", LinkedEntities = ",5", LinkedDurations = "1,2", MinInterval = 30, Chance = 0.25f },
        new AnimActionConfig { AniName = "wave", Loop = 1 },
        new DialogActionConfig { MsgId = "m1" },
        new DistanceTriggerConfig { Range = 4 },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void AFormReadsBackItsValueMapBothDirectAndThroughJson(ISerializableConfig form)
    {
        var dic = form.ToDic();
        // The first pass reads the boxed values as ToDic made them, the second reads them as long
        // and double.
        foreach (var map in new[] { dic, ThroughJson(dic) })
        {
            var copy = (ISerializableConfig)Activator.CreateInstance(form.GetType())!;
            copy.FromDic(map);
            // Comparing JSON text checks names, values and key order together, and a 4f that came
            // back through a long still has to print as 4.
            Assert.Equal(JsonSerializer.Serialize(dic), JsonSerializer.Serialize(copy.ToDic()));
        }
    }

    /// <summary>
    /// The order differs by kind: the random move form starts with MapEntityId, the other two with
    /// NPCId. Moving a member in ToDic breaks this test even if the values stay right.
    /// </summary>
    [Fact]
    public void ToDicNamesTheMembersInTheFormsOrder()
    {
        Assert.Equal(["NPCId", "MapEntityId", "InitAnim", "NPCName", "NPCTitle", "LeisureAnim", "LeisureCD", "LeisureCDShake", "MapId", "IsShowName", "DialogId"],
            new PatrolIdleConfig().ToDic().Keys);
        Assert.Equal(["MapEntityId", "Range", "Speed", "IdleTime", "NPCId", "NPCName", "NPCTitle", "MapId", "IsShowName", "DialogId"],
            new PatrolRandomMoveConfig().ToDic().Keys);
        Assert.Equal(["NPCId", "NPCName", "NPCTitle", "Points", "IdleTimes", "Speeds", "MapId", "IsShowName", "DialogId"],
            new PatrolLoopMoveConfig().ToDic().Keys);
    }

    /// <summary>
    /// Each row pairs a form with one key and a value that key can't take. A fraction is refused
    /// for a whole number, and 1L &lt;&lt; 40 is refused because it doesn't fit in an int instead
    /// of being cut down.
    /// </summary>
    public static TheoryData<ISerializableConfig, string, object?> BadValues => new()
    {
        { new DistanceTriggerConfig(), "Range", null },
        { new DistanceTriggerConfig(), "Range", "4" },
        { new AnimActionConfig(), "AniName", 5L },
        { new AnimActionConfig(), "Loop", 1.5 },
        { new PatrolIdleConfig(), "InitAnim", 3L },
        { new PatrolIdleConfig(), "NPCId", 1L << 40 },
        { new DialogActionConfig(), "MsgId", 2.0 },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void FromDicRefusesAValueOfTheWrongKind(ISerializableConfig form, string key, object? value)
    {
        // Starts from a complete, readable map, so the one replaced value is what causes the
        // failure.
        var dic = ThroughJson(form.ToDic());
        dic[key] = value;
        var fresh = (ISerializableConfig)Activator.CreateInstance(form.GetType())!;
        // The exception type is left open, since the rows need not fail in the same way.
        Assert.ThrowsAny<Exception>(() => fresh.FromDic(dic));
    }

    [Fact]
    public void FromDicWantsEveryKeyAndKeepsWhatItReadBeforeAMissingOne()
    {
        var dic = ThroughJson(new PatrolIdleConfig { NPCId = 3, MapEntityId = 9 }.ToDic());
        // MapId comes after NPCId and MapEntityId in the form's order, so both are already set
        // when the lookup fails. FromDic doesn't roll back; a caller that catches the exception
        // holds a half-filled form.
        dic.Remove("MapId");
        var idle = new PatrolIdleConfig();
        Assert.Throws<KeyNotFoundException>(() => idle.FromDic(dic));
        Assert.Equal((3, 9), (idle.NPCId, idle.MapEntityId));

        var loop = ThroughJson(new PatrolLoopMoveConfig().ToDic());
        // A number under NPCName reads as null here, whereas the idle form throws for a number
        // under InitAnim.
        loop["NPCName"] = 12L;
        var read = new PatrolLoopMoveConfig();
        read.FromDic(loop);
        Assert.Null(read.NPCName);
    }

    [Fact]
    public void NewIdleFormsStartWithTheirDefaults()
    {
        var idle = new PatrolIdleConfig();
        Assert.Equal((10f, 0.5f, "leisure01"), (idle.LeisureCD, idle.LeisureCDShake, idle.LeisureAnim));
    }

    [Fact]
    public void SearchKeysPutTheirIdsInTheKindsOrder()
    {
        // The ids 7 and 3 differ so that a swap would show: the random form puts MapEntityId
        // before NPCId, the idle form the reverse.
        Assert.Equal("7-3-0", new PatrolRandomMoveConfig { MapEntityId = 7, NPCId = 3 }.SearchKey);
        Assert.Equal("3-7-0", new PatrolIdleConfig { MapEntityId = 7, NPCId = 3 }.SearchKey);
        Assert.Equal("3-2", new PatrolLoopMoveConfig { NPCId = 3, DialogId = 2 }.SearchKey);
        Assert.Equal("100,200", new MessageActionConfig { LinkedMessages = "100,200" }.SearchKey);
        Assert.Null(new DistanceTriggerConfig().SearchKey);
    }

    /// <summary>
    /// The first message id goes up by one as an unsigned 32-bit number, so 4294967295 wraps to 0.
    /// The ids after it stay, and empty or null text is passed through unchanged.
    /// </summary>
    [Theory]
    [InlineData("100,200", "101,200")]
    [InlineData("4294967295", "0")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void IncCloneOfAMessageActionStepsItsFirstMessage(string? messages, string? stepped)
    {
        var copy = (MessageActionConfig)new MessageActionConfig { LinkedMessages = messages, LinkedEntities = "a", Chance = 0.5f }.IncClone();
        Assert.Equal((stepped, "a", 0.5f), (copy.LinkedMessages, copy.LinkedEntities, copy.Chance));
    }

    /// <summary>
    /// Each kind steps something different. Idle and random forms raise MapEntityId by one, and the
    /// random form drops its cached position. The loop form resets NPCId to 0 and loses its points
    /// but keeps its name and dialog. A first message that isn't a number throws.
    /// </summary>
    [Fact]
    public void IncCloneStepsEachKindAsItsAuthorsExpect()
    {
        Assert.Throws<FormatException>(() => new MessageActionConfig { LinkedMessages = "x,1" }.IncClone());

        var idle = (PatrolIdleConfig)new PatrolIdleConfig { NPCId = 3, MapEntityId = 7, InitAnim = "sit", MapId = "1" }.IncClone();
        Assert.Equal((3, 8, "sit", "1"), (idle.NPCId, idle.MapEntityId, idle.InitAnim, idle.MapId));

        var random = new PatrolRandomMoveConfig { MapEntityId = 7, Range = 2, CachedPosition = System.Numerics.Vector3.One };
        var next = (PatrolRandomMoveConfig)random.IncClone();
        Assert.Equal((8, 2f, (System.Numerics.Vector3?)null), (next.MapEntityId, next.Range, next.CachedPosition));

        var loop = (PatrolLoopMoveConfig)new PatrolLoopMoveConfig { NPCId = 3, NPCName = "n", Points = "1,1,2,3", DialogId = 2 }.IncClone();
        Assert.Equal((0, "n", null, 2), (loop.NPCId, loop.NPCName, loop.Points, loop.DialogId));
    }

    [Fact]
    public void AnEntryHoldsOnePartPerKindInItsValueMap()
    {
        var entry = new SerializableConfigList { Name = "guard", Desc = "at the gate" };
        entry.Add(new MessageActionConfig { LinkedMessages = "1" });
        // The value map is keyed by kind name, so this second message part replaces the first in
        // ToDic, although the entry accepted both.
        entry.Add(new MessageActionConfig { LinkedMessages = "2" });
        var dic = entry.ToDic();
        Assert.Equal(["Name", "Desc", "MessageActionConfig"], dic.Keys);
        Assert.Equal("2", ((Dictionary<string, object?>)dic["MessageActionConfig"]!)["LinkedMessages"]);
    }

    [Fact]
    public void AnEntryReadsKnownPartsSkipsUnknownOnesAndKeepsItsDescriptionWithoutOne()
    {
        var entry = new SerializableConfigList { Desc = "kept" };
        entry.FromDic(ThroughJson(new Dictionary<string, object?>
        {
            ["Name"] = "guard",
            ["PatrolIdleConfig"] = new PatrolIdleConfig { NPCId = 3 }.ToDic(),
            ["Unknown"] = new Dictionary<string, object?>(),
        }));
        Assert.Equal(("guard", "kept", 1), (entry.Name, entry.Desc, entry.Count()));
        Assert.Equal(3, ((PatrolIdleConfig)entry[0]).NPCId);

        // Name is required, while a missing Desc above left the old text in place. A known kind
        // whose value is not a map fails on the cast.
        Assert.Throws<KeyNotFoundException>(() => entry.FromDic(new Dictionary<string, object?> { ["Desc"] = "d" }));
        Assert.Throws<InvalidCastException>(() => entry.FromDic(new Dictionary<string, object?> { ["Name"] = "n", ["AnimActionConfig"] = "x" }));
    }

    [Fact]
    public void CloneKeepsTheNameDropsTheDescriptionAndStepsTheParts()
    {
        var entry = new SerializableConfigList { Name = "guard", Desc = "d" };
        var idle = new PatrolIdleConfig { MapEntityId = 4 };
        entry.Add(idle);
        var clone = entry.Clone();
        Assert.Equal(("guard", (string?)null, 5), (clone.Name, clone.Desc, ((PatrolIdleConfig)clone[0]).MapEntityId));
        // The two are equal although their descriptions and part values differ (MapEntityId 4
        // against 5), so neither takes part in equality. The hash code must agree with that.
        Assert.Equal(entry, clone);
        Assert.Equal(entry.GetHashCode(), clone.GetHashCode());
        Assert.False(entry.Equals(null));
        Assert.True(entry.Remove(idle));
        Assert.False(entry.Remove(idle));
    }

    /// <summary>
    /// A target with fields of four types. SerializableConfig finds them by name, so renaming one
    /// breaks the string keys used in the tests below.
    /// </summary>
    private sealed class Part
    {
        public float Speed = 1;
        public float Range = 2;
        public int Count = 3;
        public string? Label = "a";
        public bool Flag = false;
    }

    [Fact]
    public void ABagFillsTheFieldsItHoldsValuesForAndLeavesTheRest()
    {
        var bag = new SerializableConfig();
        // Values are stored by type: floats in t1Vals, ints in t2Vals and strings in t3Vals. Range
        // and Flag get no value, so they must keep the 2 and false that Part starts with.
        bag.t1Vals["Speed"] = 5;
        bag.t2Vals["Count"] = 9;
        bag.t3Vals["Label"] = "b";
        var part = new Part();
        bag.ConvertTo(part);
        Assert.Equal((5f, 2f, 9, "b", false), (part.Speed, part.Range, part.Count, part.Label, part.Flag));

        var back = new SerializableConfig();
        back.ConvertFrom(part);
        Assert.Equal((5f, 2f), (back.t1Vals["Speed"], back.t1Vals["Range"]));
        Assert.Equal("b", back.t3Vals["Label"]);
        // Part's bool field is false here and leaves no entry in t4Vals.
        Assert.Empty(back.t4Vals);
    }

    [Fact]
    public void CopyingIntoABagThatHoldsANameFailsAndIncCloneKeepsOnlyTheFirstLevel()
    {
        var bag = new SerializableConfig();
        bag.t1Vals["Speed"] = 5;
        bag.t2Vals["Count"] = 9;
        // The result is the base SerializableConfig<float>, not a full bag, so the int under Count
        // is lost. Clone below keeps it.
        var first = (SerializableConfig<float>)bag.IncClone();
        Assert.Equal(5f, first.t1Vals["Speed"]);
        Assert.IsType<SerializableConfig<float>>(first);
        var clone = bag.Clone();
        Assert.Equal(9, clone.t2Vals["Count"]);
        // The clone already holds "Speed" and "Count", and CopyTo refuses to overwrite a name. A
        // null target is ignored.
        Assert.Throws<ArgumentException>(() => bag.CopyTo(clone));
        bag.CopyTo(null);
        Assert.Equal("", bag.SearchKey);
        Assert.Throws<NotImplementedException>(() => bag.ToDic());
    }

    [Fact]
    public void FieldsCopyToAndFromAValueMapByName()
    {
        var dic = SerializableConfigUtility.ConvertClassToDic(new Part { Count = 7 });
        Assert.Equal(7, dic["Count"]);
        var part = new Part();
        // "Nope" matches no field and is passed over, but a value of the wrong type for a matching
        // field throws.
        SerializableConfigUtility.GetConfigFromDic(part, new Dictionary<string, object?> { ["Count"] = 4, ["Nope"] = 1 });
        Assert.Equal(4, part.Count);
        Assert.Throws<ArgumentException>(() => SerializableConfigUtility.GetConfigFromDic(part, new Dictionary<string, object?> { ["Count"] = "x" }));
    }
}
