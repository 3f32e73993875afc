/*
 * Tests the barrier wall's ripple: a contact places three of a small pool of effect pieces around
 * the hit spot, on round, square and straight walls. Wall builds a barrier from a config row
 * written to the table folder and an effect stub that answers at once, then steps the host so that
 * the pieces exist. Most tests call OnPlayerHit with a position and a normal and read which pieces
 * are busy and where they lie; the last one gets its contact from a moving capsule.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ViewBarrierTests : IDisposable
{
    private const float Step = 1 / 30f;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();

    public ViewBarrierTests()
    {
        GameTime.FixedDelta = Step;
        // Hands back an empty object named after the effect id within the request, so no effect
        // assets are needed.
        ViewMonster.FxRequest = (id, _, _, done) => done(new SceneObject("fx" + id));
        var walls = new NPC_airWalls();
        walls.m_items[4] = new NPC_airWall { m_Id = 4, m_airWallFx = 61, m_interactionFx = 62 };
        // The row with id 4 must be on disk before a wall is initialised, since the walls built
        // below refer to it by barrierId.
        File.WriteAllBytes(m_tables.Folder + "chs/NPC_airWall.txt", MessagePackSerializer.Serialize(walls, ConfigSerializer.PlainOptions));
    }

    public void Dispose()
    {
        // The hook is static, so it is set to a request that yields no effect rather than left
        // creating objects for later tests.
        ViewMonster.FxRequest = static (_, _, _, done) => done(null);
        m_tables.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// The scale is set before Init because the radius, the piece angle and the effects' scales
    /// follow from it.
    /// </summary>
    private ViewBarrier Wall(BarrierType type, Vector3 scale)
    {
        var obj = new SceneObject("wall");
        obj.Transform.LocalScale = scale;
        var view = obj.Add<ViewBarrier>();
        view.barrierType = type;
        view.Init(new EntityCommon { id = 3, barrierId = 4 }.InWorld());
        m_host.Step(2, Step);
        return view;
    }

    /// <summary>
    /// The expected angles equal 2 × atan(0.5 / radius) in degrees, to one decimal: radius 1 gives
    /// 53.1 and radius 5 gives 11.4, the angle that a piece one unit wide covers.
    /// </summary>
    [Theory]
    [InlineData(2f, 53.1f)]
    [InlineData(10f, 11.4f)]
    public void ARoundWallsPieceAngleFollowsItsRadius(float scaleX, float expected)
    {
        var view = Wall(BarrierType.round, new Vector3(scaleX, 1, scaleX));
        Assert.Equal(expected, view.roundAngle);
        Assert.Equal(scaleX / 2, view.radius);
    }

    [Fact]
    public void TheWallTakesItsEffectsAndTheBarrierLayer()
    {
        var view = Wall(BarrierType.line, new Vector3(4, 2, 1));
        Assert.Equal(ViewBarrier.PieceCount, view.interactionFxList.Count);
        Assert.Equal(["interactionFx_0", "interactionFx_1", "interactionFx_2", "interactionFx_3", "interactionFx_4"], view.interactionFxList.Select(p => p.Object.Name));
        // An idle piece is parked 1000 units below the wall, out of sight.
        Assert.Equal(new Vector3(0, -1000, 0), view.interactionFxList[0].Object.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 0.5f, 1), view.airWallFx!.Transform.LocalScale);
        // The inverse of the wall's scale (4, 2, 1), so that one local unit under this object is
        // one world unit however far the wall is stretched.
        Assert.Equal(new Vector3(0.25f, 0.5f, 1), view.interactionFx!.Transform.LocalScale);
        Assert.Equal(ViewBarrier.BarrierLayer, view.interactionFxList[3].Object.Layer);
    }

    // Straight in front of the centre: k = 0, base −roundAngle/2, pieces at −1.5, −0.5 and +0.5 times the angle.
    [Fact]
    public void ARoundContactInFrontLaysThePiecesAroundTheMiddleOfItsUnit()
    {
        var view = Wall(BarrierType.round, new Vector3(10, 1, 10));
        view.OnPlayerHit(new Vector3(0, 0, 5), new Vector3(0, 0, -1), null);
        float a = view.roundAngle;
        var busy = view.interactionFxList.Where(p => p.IsBusy).ToList();
        Assert.Equal(3, busy.Count);
        float[] angles = [-1.5f * a, -0.5f * a, 0.5f * a];
        for (int i = 0; i < 3; i++)
        {
            var t = busy[i].Object.Transform;
            // Brings the yaw into −180 to 180 to compare with signed angles: 342.9 + 540 = 882.9,
            // modulo 360 is 162.9, less 180 is −17.1.
            float yaw = (t.LocalEulerAngles.Y + 540) % 360 - 180;
            Assert.Equal(angles[i], yaw, 2);
            float rad = angles[i] * MathF.PI / 180;
            // Positions are rounded to one decimal on the circle of radius 5: at −17.1° x is
            // −1.47, which becomes −1.5.
            Assert.Equal(MathF.Round(MathF.Sin(rad) * 5, 1), t.LocalPosition.X, 3);
            Assert.Equal(MathF.Round(MathF.Cos(rad) * 5, 1), t.LocalPosition.Z, 3);
        }
    }

    /// <summary>
    /// The normal picks the face: along X the pieces turn by 90° and line up on Z, along −Z they
    /// turn by 180° and line up on X. Neighbours are one unit apart.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, true)]
    [InlineData(0f, -1f, 180f, false)]
    public void ASquareWallsSideFaceLaysThePiecesAlongZ(float nx, float nz, float yaw, bool alongZ)
    {
        var view = Wall(BarrierType.square, new Vector3(4, 2, 4));
        view.OnPlayerHit(new Vector3(0, 0, 0), new Vector3(nx, 0, nz), null);
        var busy = view.interactionFxList.Where(p => p.IsBusy).Select(p => p.Object.Transform).ToList();
        Assert.Equal(3, busy.Count);
        var step = busy[2].LocalPosition - busy[1].LocalPosition;
        Assert.Equal(alongZ ? Vector3.UnitZ : Vector3.UnitX, step);
        Assert.Equal(yaw, (busy[0].LocalEulerAngles.Y + 360) % 360, 2);
    }

    [Fact]
    public void ASecondContactTakesTheFreePiecesThenTheFarthestBusyOne()
    {
        var view = Wall(BarrierType.line, new Vector3(20, 1, 1));
        var list = view.interactionFxList;
        view.OnPlayerHit(new Vector3(-5, 0, 0), new Vector3(0, 0, -1), null);
        // Only two of the five pieces are still free, and they take x = 4 and 5; the spot at x = 6
        // has to take over a busy one.
        view.OnPlayerHit(new Vector3(5, 0, 0), new Vector3(0, 0, -1), null);
        Assert.All(list, p => Assert.True(p.IsBusy));
        // The first contact's leftmost piece (x = −6) is farthest from the second contact's last spot (x = 6).
        Assert.Equal(6f, list[0].Object.Transform.LocalPosition.X);
        Assert.Equal([4f, 5f], list.Skip(3).Select(p => p.Object.Transform.LocalPosition.X));
    }

    [Fact]
    public void PressingOnOneSpotRestartsNothingUntilThePiecesAreFree()
    {
        var view = Wall(BarrierType.line, new Vector3(20, 1, 1));
        view.OnPlayerHit(new Vector3(0, 0, 0), new Vector3(0, 0, -1), null);
        var spots = view.interactionFxList.Select(p => p.Object.Transform.LocalPosition).ToList();
        m_host.Step(10, Step);
        // A third of a second later the pieces are still busy, and a contact 0.2 away neither
        // moves them nor takes the two free ones. Another second frees them all.
        view.OnPlayerHit(new Vector3(0.2f, 0, 0), new Vector3(0, 0, -1), null);
        Assert.Equal(spots, view.interactionFxList.Select(p => p.Object.Transform.LocalPosition));
        Assert.Equal(3, view.interactionFxList.Count(p => p.IsBusy));
        m_host.Step(30, Step);
        Assert.Equal(0, view.interactionFxList.Count(p => p.IsBusy));
    }

    [Fact]
    public void ThePlayersCapsuleTouchingTheWallMakesItRipple()
    {
        var view = Wall(BarrierType.line, new Vector3(20, 4, 1));
        var box = view.Object.Add<BoxCollider>();
        box.Size = Vector3.One;
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.isPlayer = true;
        var mover = player.Object.Add<CharacterMover>();
        mover.Radius = 0.4f;
        mover.Height = 2;
        player.Transform.Position = new Vector3(0, 1, -2);
        m_host.Step(1, Step);
        // The wall's near face is at z = −0.5, so a capsule of radius 0.4 starting at z = −2 meets
        // it during this move. OnPlayerHit is not called here; the contact itself must start the
        // ripple.
        mover.Move(new Vector3(0, 0, 2));
        Assert.Equal(3, view.interactionFxList.Count(p => p.IsBusy));
    }
}
