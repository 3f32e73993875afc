/*
 * Tests the binary client NPC file at two levels. The plain MessagePack reader is lenient: missing
 * or nil lists become empty, and extra elements are skipped. ClientNPCDataFile adds the rules on
 * top, such as ascending unique ids and parallel lists of equal length, and reports a breach as
 * InvalidDataException with the file's name. Most tests start from Sample, which obeys the rules,
 * and the lenient cases are written by hand.
 */
using System.Numerics;
using Game.Config;
using Game.Config.Readers.Own;
using MessagePack;

namespace Game.Tests.Config.Readers;

public sealed class PatrolNPCFileTests
{
    /// <summary>
    /// Output under these options starts directly with the record's array header, which the element
    /// count test at the end relies on.
    /// </summary>
    private static readonly MessagePackSerializerOptions Plain = ConfigSerializer.PlainOptions;

    /// <summary>
    /// Builds a new object graph per call, so a test may spoil its copy. Ids ascend in each list,
    /// the path has two points, idle times and speeds, and the message action has two messages,
    /// speakers and waits. The map id 4000000000 is above int.MaxValue and checks unsigned storage.
    /// </summary>
    private static ClientNPCData Sample() => new()
    {
        baselist =
        {
            new() { Id = -4, NPCId = 3001, NPCName = "guard", NPCTitle = "of the gate", MapId = { 1, 4000000000 }, IsShowName = true, DialogId = 77 },
            new() { Id = 2, NPCId = 3002, MapId = { 8 } },
            new() { Id = 9, NPCId = 3003, NPCName = "cook" },
        },
        idleList = { new() { Id = -4, MapEntityId = 15, LeisureCD = 10, LeisureCDShake = 0.5f, LeisureAnim = "leisure01", DialogId = 5, InitAnim = "sit" } },
        loopMoveList = { new() { Id = 2, DialogId = 1, Points = [new(1, 2, 3), new(4.5f, 0, -1)], IdleTimes = [0, 2.5f], Speeds = [1, 1.5f] } },
        randomMoveList = { new() { Id = 9, MapEntityId = 16, Range = 6, Speed = 1.25f, IdleTime = 3, DialogId = 2 } },
        messageActionlist = { new() { Id = 2, LinkedMessages = ["100", "200"], LinkedEntities = ["", "3002"], LinkedDurations = { 0, 4 }, MinInterval = 30, Chance = 0.25f } },
        animActionlist = { new() { Id = 9, AniName = "wave", Loop = 1 } },
        distanceTriggerList = { new() { Id = -4, Range = 4.5f }, new() { Id = 2, Range = 8 } },
    };

    [Fact]
    public void AWrittenFileReadsBackWithItsIdsAndEveryMember()
    {
        var sample = Sample();
        byte[] file = ClientNPCDataFile.Write(sample);
        var read = ClientNPCDataFile.Read(file);

        // Comparing serialised bytes covers every written member and nested list, which reference
        // equality on the objects would not.
        Assert.Equal(MessagePackSerializer.Serialize(sample, Plain), MessagePackSerializer.Serialize(read, Plain));
        Assert.Equal([-4, 2, 9], read.baselist.Select(b => b.Id));
        Assert.Equal(new uint[] { 1, 4000000000 }, read.baselist[0].MapId);
        Assert.Equal(new Vector3(4.5f, 0, -1), read.loopMoveList[0].Points![1]);
        Assert.Null(read.loopMoveList[0].CachedPosition);
        Assert.Same(read.baselist[1], ClientNPCData.FindItem(read.baselist, 2));
    }

    [Fact]
    public void AbsentListsOfARecordComeBackEmpty()
    {
        var data = new ClientNPCData { loopMoveList = { new() { Id = 1 } } };
        // Goes through the serialiser directly, because ClientNPCDataFile refuses a path without
        // points. The null list is written and returns as an empty one.
        data.loopMoveList[0].Points = null;
        byte[] file = MessagePackSerializer.Serialize(data, Plain);
        var read = MessagePackSerializer.Deserialize<ClientNPCData>(file, Plain);
        Assert.Empty(read.loopMoveList[0].Points!);
        Assert.Empty(read.loopMoveList[0].IdleTimes!);
    }

    /// <summary>
    /// Each row holds a label, a hand-written file and a check on the result. The outer array holds
    /// the seven lists in a fixed order, and each header count must match the elements written
    /// after it.
    /// </summary>
    public static TheoryData<string, byte[], Action<ClientNPCData>> Forms => new()
    {
        { "seven empty lists", Mp.Bytes((ref MessagePackWriter w) => { w.WriteArrayHeader(7); for (int i = 0; i < 7; i++) w.WriteArrayHeader(0); }),
            d => Assert.True(d.baselist.Count + d.idleList.Count + d.loopMoveList.Count + d.randomMoveList.Count
                + d.messageActionlist.Count + d.animActionlist.Count + d.distanceTriggerList.Count == 0) },
        { "two lists, the rest missing", Mp.Bytes((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(2);
                // Five elements stop after the map ids, so IsShowName and DialogId keep their
                // defaults of false and 0.
                w.WriteArrayHeader(1); Base(ref w, 5, elements: 5);
                w.WriteNil();
            }),
            d =>
            {
                Assert.Equal(5, d.baselist.Single().Id);
                Assert.False(d.baselist[0].IsShowName);
                Assert.Equal(0, d.baselist[0].DialogId);
                Assert.NotNull(d.idleList);
                Assert.Empty(d.distanceTriggerList);
            } },
        { "nine lists, extras skipped", Mp.Bytes((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(9);
                for (int i = 0; i < 6; i++) w.WriteArrayHeader(0);
                // The seventh list has one record of three elements where two are known, Id and
                // Range, so the text is skipped.
                w.WriteArrayHeader(1); w.WriteArrayHeader(3); w.Write(7); w.Write(2.5f); w.Write("extra");
                // The eighth and ninth elements are a map and a number, so skipping must step over
                // whole values of any type, not just lists.
                w.WriteMapHeader(1); w.Write("x"); w.WriteArrayHeader(0);
                w.Write(12);
            }),
            d => Assert.Equal((7, 2.5f), (d.distanceTriggerList.Single().Id, d.distanceTriggerList[0].Range)) },
        { "nil records in a list are dropped", Mp.Bytes((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(1);
                w.WriteArrayHeader(3); w.WriteNil(); Base(ref w, 1, elements: 7); w.WriteNil();
            }),
            d => Assert.Equal(1, d.baselist.Single().Id) },
        { "a nil point list reads as empty", Mp.Bytes((ref MessagePackWriter w) =>
            {
                w.WriteArrayHeader(3); w.WriteArrayHeader(0); w.WriteArrayHeader(0);
                // The record is id 3, dialog 0, then nil for points, idle times and speeds.
                w.WriteArrayHeader(1); w.WriteArrayHeader(5); w.Write(3); w.Write(0); w.WriteNil(); w.WriteNil(); w.WriteNil();
            }),
            d => Assert.Empty(d.loopMoveList.Single().Points!) },
    };

    [Theory]
    [MemberData(nameof(Forms))]
    public void TheReaderMakesEmptyListsOfWhatIsMissingAndSkipsWhatIsExtra(string form, byte[] file, Action<ClientNPCData> check)
    {
        Assert.NotNull(form);
        check(MessagePackSerializer.Deserialize<ClientNPCData>(file, Plain));
    }

    /// <summary>
    /// Each row breaks one rule and gives text that the error must contain. The path without points
    /// has all three lists cleared, so their lengths still agree at zero and the missing points are
    /// the one fault left.
    /// </summary>
    public static TheoryData<string, Action<ClientNPCData>, string> Breaches => new()
    {
        { "unsorted ids", d => d.baselist.Reverse(), "ascending id order" },
        { "an id twice", d => d.distanceTriggerList[1].Id = -4, "id -4 twice" },
        { "fewer speeds than points", d => d.loopMoveList[0].Speeds!.RemoveAt(1), "2 points, 2 idle times and 1 speeds" },
        { "a path without points", d => { var l = d.loopMoveList[0]; l.Points!.Clear(); l.IdleTimes!.Clear(); l.Speeds!.Clear(); }, "has no points" },
        { "fewer waits than messages", d => d.messageActionlist[0].LinkedDurations.RemoveAt(0), "2 messages, 2 speakers and 1 waits" },
    };

    [Theory]
    [MemberData(nameof(Breaches))]
    public void AFileAgainstTheRulesIsRefusedNamingTheFile(string breach, Action<ClientNPCData> spoil, string message)
    {
        var data = Sample();
        spoil(data);
        // The file is made without ClientNPCDataFile.Write, since that checks the same rules and
        // would throw before there was anything to read.
        byte[] file = MessagePackSerializer.Serialize(data, ConfigSerializer.Options);

        var ex = Assert.Throws<InvalidDataException>(() => ClientNPCDataFile.Read(file));
        // With no path passed, the message uses this default name.
        Assert.Contains("\"clientnpcconfig.txt\"", ex.Message);
        Assert.Contains(message, ex.Message);
        // TryRead returns null for the breach that makes Read throw.
        Assert.Null(ClientNPCDataFile.TryRead(file));
        Assert.Throws<InvalidDataException>(() => ClientNPCDataFile.Write(data));
        Assert.NotNull(breach);
    }

    /// <summary>
    /// Input that can't be read at all, including a file of no bytes, must surface as
    /// InvalidDataException with the given path, and not as the serialiser's own exception.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x97, 0x90 })]
    [InlineData(new byte[] { 0x91, 0x91, 0x93, 0xA1, 0x61 })]
    [InlineData(new byte[] { 0xC0 })]
    [InlineData(new byte[0])]
    public void ABrokenOrEmptyFileIsRefusedNamingTheFile(byte[] file)
    {
        var ex = Assert.Throws<InvalidDataException>(() => ClientNPCDataFile.Read(file, "channel_1/chs/clientnpcconfig.txt"));
        Assert.Contains("\"channel_1/chs/clientnpcconfig.txt\"", ex.Message);
    }

    /// <summary>
    /// These counts are part of the file format, so adding or removing a written member changes a
    /// number here.
    /// </summary>
    [Theory]
    [InlineData(typeof(SimplePatrolNPCBaseConfig), 7)]
    [InlineData(typeof(SimplePatrolIdleConfig), 7)]
    [InlineData(typeof(SimplePatrolLoopMoveConfig), 5)]
    [InlineData(typeof(SimplePatrolRandomMoveConfig), 6)]
    [InlineData(typeof(SimpleMessageActionConfig), 6)]
    [InlineData(typeof(SimpleAnimActionConfig), 3)]
    [InlineData(typeof(SimpleDistanceTriggerConfig), 2)]
    [InlineData(typeof(SimpleDialogActionConfig), 2)]
    [InlineData(typeof(BaseSimplePatrolConfig), 1)]
    [InlineData(typeof(ClientNPCData), 7)]
    public void EachRecordKindIsWrittenAsAnArrayOfItsElementCountWithTheIdFirst(Type type, int elements)
    {
        var record = Activator.CreateInstance(type)!;
        // ClientNPCData is not a record with an id, so it takes part in the count check alone.
        if (record is BaseSimplePatrolConfig b) b.Id = 123;
        var reader = new MessagePackReader(MessagePackSerializer.Serialize(type, record, Plain));
        Assert.Equal(elements, reader.ReadArrayHeader());
        if (record is BaseSimplePatrolConfig) Assert.Equal(123, reader.ReadInt32());
    }

    /// <summary>
    /// Writes the first five elements in any case, then the name flag and the dialog id if asked
    /// for. Pass 5, 6 or 7 for elements; another count would not match what follows the header.
    /// </summary>
    private static void Base(ref MessagePackWriter w, int id, int elements)
    {
        w.WriteArrayHeader(elements);
        w.Write(id); w.Write(3001); w.Write("name"); w.Write("title"); w.WriteArrayHeader(1); w.Write(4u);
        if (elements > 5) w.Write(true);
        if (elements > 6) w.Write(12);
    }
}
