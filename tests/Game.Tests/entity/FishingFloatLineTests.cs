using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Render;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class FishingFloatLineTests : IDisposable
{
    private const float Step = 1 / 30f;
    private const uint FloatFx = 801, LineFx = 802;
    private readonly HeadlessHost m_host = new();
    private readonly Func<(uint, uint)> m_oldIds = ViewAvatar.FishingEffectIds;

    public FishingFloatLineTests()
    {
        GameTime.FixedDelta = Step;
        ViewAvatar.FishingEffectIds = () => (FloatFx, LineFx);
        EffectManager.Records = id => id is FloatFx or LineFx ? new fx_fx { m_Id = id, m_fileName = id == FloatFx ? "float" : "line" } : null;
        EffectManager.Spawner = (path, pos, rot, _) =>
        {
            var t = new SceneObject(path).Transform;
            t.Position = pos;
            t.Rotation = rot;
            return t;
        };
        Game.Tests.Render.EffectFakes.SpawnAtOnce();
        EffectManager.Releaser = (fx, _) => EngineObject.Destroy(fx.Object);
    }

    public void Dispose()
    {
        ViewAvatar.FishingEffectIds = m_oldIds;
        EffectManager.ResetForTests();
        m_host.Dispose();
    }

    // A fisher at the origin with a rod in its hand, its tip one unit up and half a unit ahead.
    private static ViewAvatar Fisher()
    {
        var view = MovePlayers.Make(local: true, entity: new Avatar { id = 1 });
        var rod = new SceneObject("rod", view.Transform);
        var tip = new SceneObject("yugan1", rod.Transform).Transform;
        tip.LocalPosition = new Vector3(0, 1, 0.5f);
        view.m_fishingRod = rod;
        view.fishRodHead = tip;
        return view;
    }

    // Once the cast lands, the float floats at the fish point under "fishFloatRoot" and the line reaches from the rod
    // tip to it.
    [Fact]
    public void TheCastShowsTheFloatAtTheFishPointAndTheLineToIt()
    {
        var player = Fisher();
        var point = new Vector3(0, -0.5f, 6);
        player.OnApplyFishing(30, point);
        player.CreateFishingFloatAndLinerByRoutine();
        m_host.Step(3, Step);
        var root = player.Transform.FindPath("fishFloatRoot");
        Assert.NotNull(root);
        Assert.NotNull(player.m_fishingFloat);
        Assert.Same(root, player.m_fishingFloat!.Transform.Parent);
        Assert.Equal(point, player.m_fishingFloat.Transform.Position);
        var line = player.m_fishingLine;
        Assert.NotNull(line);
        Assert.Same(root, line!.Get<BulletLink>()!.target);
        float reach = Vector3.Distance(player.fishRodHead!.Position, point);
        Assert.Equal(reach, line.Transform.LocalScale.Z, 3);
        var towards = Vector3.Transform(Vector3.UnitZ, line.Transform.Rotation);
        Assert.True(Vector3.Dot(towards, Vector3.Normalize(point - player.fishRodHead.Position)) > 0.999f);
    }

    // Float and line that arrive after the fishing ended go back; without a rod tip neither is made.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void NoFloatOutsideFishingOrWithoutATip(bool fishing, bool withTip)
    {
        var player = Fisher();
        if (!withTip) player.fishRodHead = null;
        if (fishing) player.OnApplyFishing(30, new Vector3(0, 0, 6));
        player.CreateFishingFloatAndLinerByRoutine();
        m_host.Step(3, Step);
        Assert.Null(player.m_fishingFloat);
        Assert.Null(player.m_fishingLine);
    }

    // Reeling in removes float and line, and the rod once the avatar no longer fishes.
    [Fact]
    public void ReelingInRemovesEverything()
    {
        var player = Fisher();
        player.OnApplyFishing(30, new Vector3(0, 0, 6));
        player.CreateFishingFloatAndLinerByRoutine();
        m_host.Step(3, Step);
        var (floatObj, lineObj) = (player.m_fishingFloat!, player.m_fishingLine!);
        player.DestroyFishAllCreatedTemplate();
        m_host.Step(1, Step);
        Assert.False(EngineObject.IsAlive(floatObj));
        Assert.False(EngineObject.IsAlive(lineObj));
        Assert.Null(player.FishingRod);
    }

    // An avatar that enters the world fishing fishes again at the water the agent's search finds ahead of it.
    [Fact]
    public void AnAvatarEnteringWhileFishingFishesAgainAtTheWater()
    {
        var ground = new SceneObject("shore") { Layer = 21 };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.Add<BoxCollider>().Size = new Vector3(10, 1, 6);
        var lake = new SceneObject("lake") { Layer = 4 };
        lake.Transform.Position = new Vector3(0, -1, 10);
        lake.Add<BoxCollider>().Size = new Vector3(10, 1, 14);
        Physics.Sync();
        var player = Fisher();
        player.FullState = StateData.Empty.SetState((int)CHARACTER_STATE.CS_FISHING, 1);
        player.RestoreFishingOnEntry();
        Assert.Equal(CHARACTER_STATE.CS_FISHING, player.m_characterAI!.m_curState);
        Assert.Equal(-0.5f, player.lastFishPoint.Y, 3);
        // The search tries the far circles first: the water ten units ahead.
        Assert.InRange(player.lastFishPoint.Z, 9.5f, 10.5f);
        player.CreateFishingFloatAndLinerByRoutine();
        m_host.Step(3, Step);
        Assert.NotNull(player.m_fishingFloat);
        Assert.NotNull(player.m_fishingLine);
    }
}
