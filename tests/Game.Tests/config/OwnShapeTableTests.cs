/*
 * Reads hand-written MessagePack into two tables that have layouts of their own and checks what
 * their lookups answer for present and missing keys. The conflict sheet holds two maps of maps
 * keyed by event, while the item index maps a signed key to a list of unsigned numbers.
 */
using Game.Config;
using MessagePack;

namespace Game.Tests.Config;

public sealed class OwnShapeTableTests
{
    [Fact]
    public void TheConflictSheetAnswersPerEventWithTheStoredMapsOrNull()
    {
        byte[] file = Mp.Bytes((ref MessagePackWriter w) =>
        {
            // The sheet takes two maps; the third element is surplus and has to be skipped.
            w.WriteArrayHeader(3);
            w.WriteMapHeader(1); w.Write(7); w.WriteMapHeader(1); w.Write("eventName"); w.Write("jump");
            // In the unsigned map -1 wraps to 4294967295, and "12" has to stay ahead of "3" as in
            // the file.
            w.WriteMapHeader(1); w.Write(7); w.WriteMapHeader(2); w.Write("12"); w.Write(1); w.Write("3"); w.Write(-1);
            w.Write("ignored");
        });
        var sheet = ConfigSerializer.Deserialize<conflict_conflict>(file);
        Assert.Equal("jump", sheet.GetstringVal(7)!["eventName"]);
        // Both calls give one instance, so the getter hands out the stored map rather than
        // building one per call.
        Assert.Same(sheet.GetuintVal(7), sheet.GetuintVal(7));
        Assert.Equal(["12", "3"], sheet.GetuintVal(7)!.Keys);
        Assert.Equal(uint.MaxValue, sheet.GetuintVal(7)!["3"]);
        Assert.Null(sheet.GetstringVal(8));
        Assert.Null(sheet.GetuintVal(8));
    }

    [Fact]
    public void TheItemIndexAnswersTheStoredListOrNoListAndANilMapReadsEmpty()
    {
        byte[] file = Mp.Bytes((ref MessagePackWriter w) =>
        {
            w.WriteArrayHeader(1); w.WriteMapHeader(1); w.Write(-4); w.WriteArrayHeader(2); w.Write(9); w.Write(3);
        });
        var index = ConfigSerializer.Deserialize<itemData_itemData_indexID>(file);
        var (list, found) = index.GetitemData_itemData_indexID(-4);
        Assert.True(found);
        Assert.Equal([9u, 3u], list!);
        Assert.Same(list, index.GetitemData_itemData_indexID(-4).list);
        Assert.Equal((null, false), index.GetitemData_itemData_indexID(4));

        // Nil in place of the map gives an empty m_items, not null.
        var empty = ConfigSerializer.Deserialize<itemData_itemData_indexID>(Mp.Bytes((ref MessagePackWriter w) => { w.WriteArrayHeader(1); w.WriteNil(); }));
        Assert.Empty(empty.m_items);
    }
}
