/*
 * Checks DoraZaduBuildingManager without game tables: the constructor swaps its static sources
 * (Shapes, Limits, AllPieceIds) and the player source for lambdas over this class's fields. Each
 * test then fills the manager's stock, built, object or record dictionaries by hand, calls one
 * operation and reads the dictionaries back. Those sources and the event manager are process-wide,
 * so the state is reset both before and after a test, and the class sits in the global-state
 * collection. Three decoration events are logged in m_events in the order they are sent.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Features;
using Game.Net;
using Game.Util;
using Shape = Game.Features.DoraZaduBuildingManager.PieceShape;

namespace Game.Tests.Features;

/// <summary>The building screen's answers: locks by level, stock and limit, the counts, the blueprint take-back, and the own home's record links.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HomeStockTests : IDisposable
{
    private const uint Wall = 11, Vase = 21, Lamp = 51, Odd = 61, Door = 41;
    private readonly HeadlessHost m_host = new();
    private readonly DoraZaduBuildingManager m_home = new();
    private readonly List<EventDef> m_events = new();
    private uint m_level = 30;
    private int m_limit = 2;

    public HomeStockTests()
    {
        GlobalState.ResetAll();
        // The second argument is the main type the tests query by: Wall 1, Vase 2, Lamp 5, Odd 6.
        // Wall alone carries a player level, 20, and an id outside the list gets a default shape.
        DoraZaduBuildingManager.Shapes = id => id switch
        {
            Wall => new Shape(true, 1, 1, 4, 1, null, null, 1, PlayerLevel: 20),
            Vase => new Shape(true, 2, 0, 1, 1, null, null, 0),
            Lamp => new Shape(true, 5, 0, 1, 1, null, null, 0),
            Odd => new Shape(true, 6, 0, 1, 1, null, null, 0),
            Door => new Shape(true, DoraZaduBuildingManager.InteractiveType, 0, 1, 1, null, null, 0),
            DoraZaduBuildingManager.KeptComponentId => new Shape(true, 1, 0, 1, 1, null, null, 0),
            _ => default,
        };
        // Structure and decoration limits are both m_limit, read at each call, so a test can
        // change the field after construction.
        DoraZaduBuildingManager.Limits = id => new buildingDoraZadu_Limit { m_Id = id, m_Limit_jiegou = m_limit, m_Limit_zhuangshiwu = m_limit };
        DoraZaduBuildingManager.AllPieceIds = () => [Wall, Vase, Lamp, Odd, Door];
        // Builds a fresh avatar per call, so a later change of m_level takes effect at once.
        MyUtils.PlayerEntitySource = () => new Avatar { id = 1, level = m_level };
        foreach (var e in new[] { EventDef.EVENT_DECORATE_SELECTBUILDING, EventDef.EVENT_DECORATE_BLUEPRINT_INFO_CHANGE, EventDef.EVENT_DECORATE_BUILDINGNUMCHANGED })
            EventMgr.Instance.RegistListener(e, _ => m_events.Add(e));
    }

    public void Dispose()
    {
        GlobalState.ResetAll();
        m_host.Dispose();
    }

    /// <summary>
    /// One reason to lock per row: level 19 is under Wall's 20; stock is 0; 2 built meets a limit
    /// of 2. With the limit at 3 one more Wall fits, so the last row is unlocked.
    /// </summary>
    [Theory]
    [InlineData(19u, 5, 0, 3, true)]
    [InlineData(30u, 0, 0, 3, true)]
    [InlineData(30u, 2, 2, 2, true)]
    [InlineData(30u, 2, 2, 3, false)]
    public void APieceIsLockedBelowItsLevelWithoutStockOrAtItsTypesLimit(uint level, int stock, int built, int limit, bool locked)
    {
        m_level = level;
        m_limit = limit;
        m_home.OwenedBuilding[Wall] = (ushort)stock;
        // With 0 built the key stays absent, so the lock must also cope with a piece that has no
        // built entry.
        if (built > 0) m_home.BuiltBuilding[Wall] = (ushort)built;
        Assert.Equal(locked, m_home.IsBuildingLocked(Wall));
    }

    [Fact]
    public void TheCountsAndTheLimitsOfRowOne()
    {
        // A stock entry of 0 separates two answers: the piece counts as unlocked, yet none
        // remains.
        m_home.OwenedBuilding[Vase] = 0;
        Assert.True(m_home.IsBuildingUnlock(Vase));
        Assert.False(m_home.IsBuildingRemains(Vase));
        Assert.False(m_home.IsBuildingBuilt(Lamp));
        m_home.BuiltBuilding[Vase] = 1;
        m_home.BuiltBuilding[Lamp] = 1;
        // Type 5 shares the decoration limit; a sixth type has none, so it is at its maximum with nothing built.
        Assert.Equal(1, m_home.GetBuiltNumByMainType(5));
        // One Lamp against the limit of 2 leaves room; the second one below reaches it.
        Assert.False(m_home.IsBuildingNumMax(Lamp));
        m_home.BuiltBuilding[Lamp] = 2;
        Assert.True(m_home.IsBuildingNumMax(Lamp));
        Assert.True(m_home.IsBuildingNumMax(Odd));
        Assert.Equal([Lamp], m_home.GetAllIDByMainType(5));
    }

    [Fact]
    public void TheBlueprintTakeBackReturnsPiecesIntoStockAndKeepsTheInteractiveOnes()
    {
        foreach (var id in new[] { Wall, Vase, Door, DoraZaduBuildingManager.KeptComponentId })
        {
            // KeptComponentId has main type 1 like Wall, so it survives the take-back by its id,
            // while Door survives by its interactive type.
            m_home.AllBuilding[id] = new SceneObject(id.ToString());
            m_home.UpdateMyBuildingData(id, [0, 0, 0], 0, null, null);
        }
        // Wall starts at 999 in stock and must not pass it; its built count starts at 0 and must
        // not wrap below zero, which a ushort would do. Vase has no stock entry and still ends at
        // 999.
        m_home.OwenedBuilding[Wall] = 999;
        m_home.BuiltBuilding[Wall] = 0;
        m_home.BuiltBuilding[Door] = 1;
        // The two lists run in parallel: Wall is used 3 times, Door 4. After the take-back only
        // Wall's use drops to 0, giving [0, 4], because Door stays placed.
        var blueprint = new HOME_COMP_COUNT_VAL { mod = 2, compIdList = [(int)Wall, (int)Door], compUseList = [3, 4] };
        m_home.allBluePrintInfos = [blueprint];
        m_home.BuildingID = 7;
        m_home.OnHandleRemoveAllBluePrintBuilding([2]);
        Assert.Equal(999, m_home.OwenedBuilding[Wall]);
        Assert.Equal(0, m_home.BuiltBuilding[Wall]);
        Assert.Equal(999, m_home.OwenedBuilding[Vase]);
        Assert.Equal(1, m_home.BuiltBuilding[Door]);
        Assert.Equal([Door, DoraZaduBuildingManager.KeptComponentId], m_home.AllBuilding.Keys.Order());
        Assert.Equal([Door, DoraZaduBuildingManager.KeptComponentId], m_home.MyBuildingData.Keys.Order());
        Assert.Equal([0, 4], blueprint.compUseList.Select(n => (int)n));
        Assert.Equal(0u, m_home.BuildingID);
        Assert.Equal([EventDef.EVENT_DECORATE_SELECTBUILDING, EventDef.EVENT_DECORATE_BLUEPRINT_INFO_CHANGE, EventDef.EVENT_DECORATE_BUILDINGNUMCHANGED], m_events);
    }

    [Fact]
    public void AModeWithoutABlueprintStillTakesThePiecesBackAndRefreshesTheScreens()
    {
        m_home.AllBuilding[Vase] = new SceneObject("21");
        // No blueprint has mode 9, and Vase has an object but no record; neither may stop the
        // removal or the three events.
        m_home.OnHandleRemoveAllBluePrintBuilding([9]);
        Assert.Empty(m_home.AllBuilding);
        Assert.Equal(3, m_events.Count);
    }

    [Fact]
    public void MovingABuildingToAnotherSupportKeepsBothSidesOfTheLinks()
    {
        const uint a = 1001, b = 1002, piece = 1003;
        m_home.UpdateMyBuildingData(a, [0, 0, 0], 0, null, null);
        m_home.UpdateMyBuildingData(b, [32, 0, 0], 0, null, null);
        // relyList holds what a piece stands on, beRelyList what stands on it. Passing [a] here
        // must also enter the piece in a's beRelyList.
        m_home.UpdateMyBuildingData(piece, [0, 8, 0], 90, [a], null);
        Assert.Equal([piece], m_home.MyBuildingData[a].beRelyList);
        // A second update of the same id replaces the record, so the piece has to leave a's list
        // before it joins b's, or a would seem to carry it still.
        m_home.UpdateMyBuildingData(piece, [32, 8, 0], 90, [b], null);
        Assert.Empty(m_home.MyBuildingData[a].beRelyList);
        Assert.Equal([piece], m_home.MyBuildingData[b].beRelyList);
        Assert.Equal(new Vector3(32, 8, 0), m_home.MyBuildingData[piece].position);
        // Removing a support clears it from the relyList of the piece above, whose own record
        // stays.
        m_home.RemoveBuildingData(b);
        Assert.Empty(m_home.MyBuildingData[piece].relyList);
    }

    [Fact]
    public void RemovingAnIdWithoutARecordStillLeavesItsGroupAndDestroysItsObject()
    {
        var o = new SceneObject("5000");
        m_home.AllBuilding[5000] = o;
        // Enters the id in its group without creating a record, so the removal below has to find
        // the group from the id alone.
        m_home.UpdateBuildingIDData(5000, true);
        uint group = m_home.GetItemId(5000);
        Assert.Equal(27000006u, group);
        Assert.Equal(5000u, m_home.GetBaseFloorGId(group));
        m_home.RemoveBuildingData(5000);
        Assert.Empty(m_home.AllIDData[group]);
        // A frame runs before the check, so a destruction carried out at the frame's end has taken
        // effect.
        m_host.Step(1);
        Assert.False(EngineObject.IsAlive(o));
    }

    [Fact]
    public void ASpaceChangeBetweenEqualSpacesChangesNothingAndEightRecordsBarAChangeOfBase()
    {
        for (uint i = 1; i <= 8; i++) m_home.UpdateMyBuildingData(i, [0, 0, 0], 0, null, null);
        // Equal values mean no change of space, so all eight records stay; the differing pair 6
        // and 5 further down empties them.
        m_home.OnHandleEnterScene([5u, 5u]);
        Assert.Equal(8, m_home.MyBuildingData.Count);
        Assert.False(m_home.CanChangeBaseType(2));
        // Seven records are the most that still allow a change of base. Even then the current
        // HomeFieldID is refused as the new base.
        m_home.RemoveBuildingData(8);
        Assert.True(m_home.CanChangeBaseType(2));
        Assert.False(m_home.CanChangeBaseType(m_home.HomeFieldID));
        m_home.OnHandleEnterScene([6u, 5u]);
        Assert.Empty(m_home.MyBuildingData);
    }
}
