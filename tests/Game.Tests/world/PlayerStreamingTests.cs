using System.Numerics;
using System.Reflection;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// The player's view after each frame moves the world streaming's centre: to itself when it stands within 5 units
/// of its entity, to the bird's-eye centre while that view is on, nowhere in the frame a teleport opened the loading
/// panel. The centre is read back from the loader's last window block.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PlayerStreamingTests : IDisposable
{
    private static readonly Vector3 s_entityAt = new(1000, 0, 1000);
    private readonly HeadlessHost m_host = new();
    private readonly ViewAvatar m_view;
    private readonly Avatar m_entity = new();

    public PlayerStreamingTests()
    {
        GlobalState.ResetAll();
        BigMapLoader.ResetForTests();
        new SceneObject("scenes").Add<GameSceneManager>().m_curDataLevelSendInfo = new DataLevelSendInfo { SceneMapName = GameSceneManager.BigWorldSceneName };
        BigMapLoader.Instance.InitMapProp();
        m_view = new SceneObject("player").Add<ViewAvatar>();
        // The view's own start-up runs as another's; it becomes the player once started.
        m_host.Step(1);
        typeof(Game.Net.Entity).GetField("_inWorld", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(m_entity, true);
        m_entity.position = s_entityAt;
        // The server has just placed the entity, so the view does not report its own position back into it.
        m_entity.ServerSetPosition = true;
        m_view.m_entity = m_entity;
        m_view.isPlayer = true;
    }

    public void Dispose()
    {
        DataUserInfoManager.ResetForTests();
        BigMapLoader.ResetForTests();
        m_host.Dispose();
    }

    private (int X, int Y) CentreAfterAFrame(Vector3 viewAt)
    {
        m_view.Transform.Position = viewAt;
        m_host.Step(1);
        return (BigMapLoader.Instance.m_lastX, BigMapLoader.Instance.m_lastY);
    }

    private static (int, int) BlockOf(Vector3 p) => (BigMapLoader.IndexOf(p.X), BigMapLoader.IndexOf(p.Z));

    [Theory]
    [InlineData(0f, true)]
    [InlineData(3f, true)]
    [InlineData(5f, true)]
    [InlineData(5.01f, false)]
    [InlineData(300f, false)]
    public void TheViewMovesTheCentreOnlyWithinFiveUnitsOfItsEntity(float off, bool streams)
    {
        // Apart along z only, so that the view's block is the entity's or its neighbour's as the offset grows.
        var at = s_entityAt + new Vector3(0, 7, off);
        Assert.Equal(streams ? BlockOf(at) : (-100, -100), CentreAfterAFrame(at));
    }

    [Fact]
    public void TheFrameAfterTheBirdsEyeViewEndsStreamsAroundTheViewHoweverFarFromItsEntity()
    {
        var data = DataUserInfoManager.Instance;
        var bird = new Vector3(3000, 50, 2000);
        m_view.m_birdviewPosition = bird;
        data.m_isBirdView = true;
        var far = s_entityAt + new Vector3(600, 0, 0);
        Assert.Equal(BlockOf(bird), CentreAfterAFrame(far));
        data.m_isBirdView = false;
        Assert.Equal(BlockOf(far), CentreAfterAFrame(far));
        // Only that one frame: then the view far from its entity leaves the centre where it was.
        var farther = far + new Vector3(300, 0, 0);
        Assert.Equal(BlockOf(far), CentreAfterAFrame(farther));
    }

    [Fact]
    public void TheFrameATeleportOpenedTheLoadingPanelStreamsNothing()
    {
        m_view.m_showLoadingLastFrame = true;
        Assert.Equal((-100, -100), CentreAfterAFrame(s_entityAt));
        Assert.False(m_view.m_showLoadingLastFrame);
        Assert.Equal(BlockOf(s_entityAt), CentreAfterAFrame(s_entityAt));
    }

    [Fact]
    public void AWalkOfAThousandUnitsKeepsTheCentreUnderThePlayer()
    {
        for (float x = 1000; x <= 2000; x += 10)
        {
            var at = new Vector3(x, 0, 1000);
            m_entity.position = at;
            Assert.Equal(BlockOf(at), CentreAfterAFrame(at));
        }
    }
}
