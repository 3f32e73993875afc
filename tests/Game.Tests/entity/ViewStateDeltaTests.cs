/*
 * Checks how a ViewEntity on a headless host answers from its state set. Assigning FullState keeps
 * the set it replaces in LastFullState, and the added and removed queries compare the two, so a
 * test has to assign twice to see a change. Other tests cover what follows from the set and the
 * fields beside it: mutex states, server control, visibility and layer. The last two cover the
 * ground normal and the stamped position.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

// What a view answers about the change of its state set, and how the end of server control puts the player back.
[Collection(GlobalStateCollection.Name)]
public sealed class ViewStateDeltaTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Builds a set by folding bits into StateData.Empty; SetState hands back the changed set, so
    /// its result is assigned on each pass. No bits gives the empty set.
    /// </summary>
    private static StateData Set(params int[] bits)
    {
        var s = StateData.Empty;
        foreach (var b in bits) s = s.SetState(b, 1);
        return s;
    }

    private static ViewEntity View() => new SceneObject("v").Add<ViewEntity>();

    [Theory]
    [InlineData(new[] { 0 }, new[] { 0, 33 }, 33, true, false)]
    [InlineData(new[] { 0, 33 }, new[] { 0, 33, 1 }, 33, false, false)]   // already set before: not added
    [InlineData(new[] { 0, 33 }, new[] { 0 }, 33, false, true)]
    [InlineData(new[] { 33 }, new[] { 33 }, 33, false, false)]            // still set: not removed
    [InlineData(new[] { 0 }, new[] { 0 }, 34, false, false)]
    public void AddedAndRemovedCompareWithTheSetBefore(int[] before, int[] after, int bit, bool added, bool removed)
    {
        var view = View();
        // The first assignment only supplies the set to compare with. With {0} then {0, 33}, bit
        // 33 is missing before and present after, so it counts as added; with {0, 33} then {0} it
        // counts as removed.
        view.FullState = Set(before);
        view.FullState = Set(after);
        Assert.Equal(Set(before), view.LastFullState);
        Assert.Equal((added, removed), (view.IsAddState((CHARACTER_STATE)bit), view.IsRemoveState((CHARACTER_STATE)bit)));
    }

    [Theory]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 40, 33 }, true)]      // invisible and riding exclude nothing
    [InlineData(new[] { 7 }, true)]           // rooted is a main activity but no mutex state
    [InlineData(new[] { 41 }, false)]
    [InlineData(new[] { 23 }, false)]
    [InlineData(new[] { 11 }, false)]
    public void TheMutexStatesAreTheTwelveListed(int[] bits, bool none)
    {
        Assert.Equal(none, ViewEntity.HasNoMutexStateUtil(Set(bits)));
        // This view's FullState is never assigned, so the instance query must answer true even for
        // rows whose bits the static check refuses, such as 41.
        var view = View();
        view.LastFullState = Set(bits);   // the set before changes nothing
        Assert.True(view.HasNoMutexState());
    }

    [Fact]
    public void TheQueriesReadTheSet()
    {
        var view = View();
        view.FullState = Set(3, 36, 35, 43);
        Assert.Equal(1, view.GetStateType());
        Assert.True(view.IsSummonMount);
        Assert.True(view.IsDroping);
        Assert.True(view.isControlled);
        // Clearing the temporary flag alone turns isControlled off although bit 43 is still set;
        // IsControlledByServer ignores the flag and stays true.
        view.m_isControlledTemp = false;
        Assert.False(view.isControlled);
        Assert.True(view.IsControlledByServer());
        view.FullState = Set(0);
        Assert.Equal(2, view.GetStateType());
        Assert.False(view.IsDroping);
        Assert.False(view.IsFishing);
    }

    // Server control ends: the player's view, which the server had placed, goes to the destination at once.
    [Fact]
    public void TheEndOfServerControlPutsThePlayerOnItsDestination()
    {
        var player = View();
        player.isPlayer = true;
        player.m_entity = new EntityCommon { id = 1, ServerSetPosition = true }.InWorld();
        player.FullState = Set(0, 43);
        player.m_destPosition = new Vector3(4, 0, 2);
        // Neither bit 43 nor a new destination moves the view; the jump comes with the assignment
        // that drops bit 43.
        Assert.Equal(Vector3.Zero, player.Transform.Position);
        player.FullState = Set(0);
        Assert.Equal(new Vector3(4, 0, 2), player.Transform.Position);

        // Same steps without isPlayer: the view stays at the origin, so the jump is reserved for
        // the player's view.
        var other = View();
        other.m_entity = new EntityCommon { id = 2, ServerSetPosition = true }.InWorld();
        other.FullState = Set(0, 43);
        other.m_destPosition = new Vector3(4, 0, 2);
        other.FullState = Set(0);
        Assert.Equal(Vector3.Zero, other.Transform.Position);
    }

    [Fact]
    public void TheVisibilityLevelFollowsTheInvisibleBitAndTheLayerTheForce()
    {
        var view = View();
        view.m_entity = new EntityCommon { id = 5, force = 2 };
        Assert.Equal((int)ViewEntity.VisibilityState.Visiable, view.Visibility);
        Assert.Equal(10, view.GetLayer());
        view.FullState = Set(0, 40);
        view.Visibility = 1;   // the setter re-evaluates from the set
        Assert.Equal((int)ViewEntity.VisibilityState.Invisiable, view.Visibility);
        Assert.Equal(31, view.Object.Layer);
        // The force is read at call time: 2 gave layer 10, and 0 now gives layer 0, although the
        // object itself was put on layer 31 when it became invisible.
        view.m_entity.force = 0;
        Assert.Equal(0, view.GetLayer());
    }

    [Fact]
    public void AGroundNormalTurnsTheBlobShadowAndTellsTheCallback()
    {
        var view = View();
        var shadow = new SceneObject("FakeShadow");
        // The shadow is already a child when InitTransAndAttachPoints runs, so that call can find
        // it.
        shadow.Transform.SetParent(view.Transform, false);
        view.InitTransAndAttachPoints();
        Vector3? told = null;
        view.SetNormalChangedCallBack(n => told = n);
        var slope = Vector3.Normalize(new Vector3(0, 1, 1));
        view.GroundNormal = slope;
        Assert.Equal(slope, told);
        // Turning the unit Y axis by the shadow's rotation must give the slope, about (0, 0.707,
        // 0.707); the tolerance absorbs quaternion rounding.
        var up = Vector3.Transform(Vector3.UnitY, shadow.Transform.Rotation);
        Assert.True(Vector3.Distance(up, slope) < 1e-4f, up.ToString());
    }

    [Fact]
    public void PositionSetedStampsTheTime()
    {
        var view = View();
        // The impossible time -1 shows whether the setter wrote: false leaves it, true replaces it
        // with the current real time.
        view.positionSetedTime = -1;
        view.PositionSeted = false;
        Assert.Equal(-1, view.positionSetedTime);
        view.PositionSeted = true;
        Assert.True(view.positionSeted);
        Assert.Equal((float)GameTime.RealSinceStartup, view.positionSetedTime, 0.5f);
        // The height passed in is dropped: y comes out as 3, not 9 and not 12.
        view.SetPositionWithOffset(new Vector3(1, 9, 2), 3);
        Assert.Equal(new Vector3(1, 3, 2), view.Transform.Position);
    }
}
