/*
 * Checks that large scene objects listed by several terrain blocks are loaded once, counted per
 * listing and removed with the last listing. Each test puts a serialized config in the asset
 * fixture, adds a BigObjectManager, and drives it with the block loaded and block released events.
 * Template loads wait in m_assets.Pending until CompleteAll answers them, so releases and
 * destruction can be placed before a completion. Bridges steps the host before counting, because
 * destroyed instances are gone only after the frame has run.
 */
using Engine;
using Game.Config;
using Game.Tests.Config;
using Game.Core;
using Game.World;
using MessagePack;

namespace Game.Tests.World;

[Collection(GlobalStateCollection.Name)]
public sealed class BigObjectManagerTests : IDisposable
{
    private const string Bridge = "Assets/Res/art/scenes/bigobjects/bridge.tmpl";
    private const string Tower = "Assets/Res/art/scenes/bigobjects/tower.tmpl";
    private readonly HeadlessHost m_host = new();
    private readonly WorldAssetsFixture m_assets = new();
    private readonly ObjectTemplate m_bridge = new("bridge.tmpl", new TemplateNode { Name = "bridge" });

    public void Dispose()
    {
        // The manager goes first, while the fixture and host it relies on still exist. Instance is
        // null when a test has already destroyed the manager or never made one.
        if (BigObjectManager.Instance is { } mgr) EngineObject.DestroyNow(mgr.Object);
        m_assets.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// Keys are block ids, x * 100 + z. Blocks 3130 and 3230 share the bridge, and the null item
    /// and null path in 3230 must be passed over. Block 3231 lists the tower twice.
    /// </summary>
    private static BigObjectConfig Config() => new()
    {
        m_items =
        {
            [3130] = [new BigObjectItem { m_path = Bridge, m_visibleType = 1 }],
            [3230] = [new BigObjectItem { m_path = Bridge }, null!, new BigObjectItem { m_path = null }],
            [3231] = [new BigObjectItem { m_path = Tower }, new BigObjectItem { m_path = Tower }],
        },
    };

    private BigObjectManager Manager(byte[]? file)
    {
        // The file must be in place before the component is added, because the manager reads it
        // while being added. A null leaves the asset missing.
        if (file != null) m_assets.Sync[BigObjectManager.ConfigPath] = new TextAsset("BigObjectConfig.bytes", file);
        return new SceneObject("BigObjectManager").Add<BigObjectManager>();
    }

    private static void Block(EventDef what, int id) => EventMgr.Instance.SendEvent(what, [id]);

    // Live instances once the frame's destructions have run.
    private int Bridges()
    {
        m_host.Step();
        return SceneSystem.Active.GetRoots().Count(o => o.Name.StartsWith("bridge", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoBlocksListingOneObjectMakeOneLoadAndOneInstanceThatGoesWithTheLastBlock(bool lz4)
    {
        var mgr = Manager(MessagePackSerializer.Serialize(Config(), lz4 ? ConfigSerializer.Options : ConfigSerializer.PlainOptions));
        Block(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, 3130);
        Block(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, 3230);
        // The second block finds the entry already there, so it raises the count to 2 and starts
        // no further load.
        Assert.Single(m_assets.Pending);
        Assert.Equal(2, mgr.m_bigObjects[Bridge].m_refCount);
        m_assets.CompleteAll(_ => m_bridge);
        Assert.Equal(1, Bridges());

        Block(EventDef.EVENT_BIGWORLD_BLOCK_RELEASED, 3130);
        Assert.True(EngineObject.IsAlive(mgr.m_bigObjects[Bridge].m_sceneObject));
        Block(EventDef.EVENT_BIGWORLD_BLOCK_RELEASED, 3230);
        Assert.Empty(mgr.m_bigObjects);
        Assert.Equal(0, Bridges());
    }

    [Fact]
    public void ABlockReleasedBeforeItsObjectLoadedLeavesNoInstanceAndAReListingGetsExactlyOne()
    {
        var mgr = Manager(ConfigFixture.Plain(Config()));
        Block(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, 3130);
        Block(EventDef.EVENT_BIGWORLD_BLOCK_RELEASED, 3130);
        Assert.Empty(mgr.m_bigObjects);
        m_assets.CompleteAll(_ => m_bridge);
        Assert.Equal(0, Bridges());

        // released and listed again with the first load still out: both loads complete into the new entry
        Block(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, 3130);
        Block(EventDef.EVENT_BIGWORLD_BLOCK_RELEASED, 3130);
        Block(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, 3130);
        // The release removed the entry but could not recall its load, so the new listing starts a
        // second one. The first completion fills the new entry and the other must not add a second
        // bridge.
        Assert.Equal(2, m_assets.Pending.Count);
        m_assets.CompleteAll(_ => m_bridge);
        Assert.Equal(1, Bridges());
        Block(EventDef.EVENT_BIGWORLD_BLOCK_RELEASED, 3130);
        Assert.Equal(0, Bridges());
    }

    [Fact]
    public void APathListedTwiceInOneBlockCountsTwiceAndUnknownOrEmptyArgumentsChangeNothing()
    {
        var mgr = Manager(ConfigFixture.Plain(Config()));
        Block(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, 3231);
        Assert.Equal(2, mgr.m_bigObjects[Tower].m_refCount);
        Block(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, 9999);
        EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, []);
        // The argument is text rather than a number, so it is ignored and the tower keeps both of
        // its counts.
        EventMgr.Instance.SendEvent(EventDef.EVENT_BIGWORLD_BLOCK_RELEASED, ["3231"]);
        Assert.Single(mgr.m_bigObjects);
        Assert.Single(m_assets.Pending);
        m_assets.CompleteAll(_ => null);     // a template that fails to load keeps its counted entry
        Assert.Null(mgr.m_bigObjects[Tower].m_sceneObject);
        // One release takes back both counts of the block, 2 to 0, and the entry goes even though
        // it never had an instance.
        Block(EventDef.EVENT_BIGWORLD_BLOCK_RELEASED, 3231);
        Assert.Empty(mgr.m_bigObjects);
    }

    [Theory]
    [InlineData(new byte[] { 0x91, 0xc1 })]          // an array holding a reserved byte
    [InlineData(new byte[] { 0x92, 0x81, 0x01 })]    // cut short
    [InlineData(null)]                                // no file at all
    public void ABadOrMissingFileIsLoggedOnceAndTheManagerStaysInert(byte[]? file)
    {
        using var log = new LogCapture();
        var mgr = Manager(file);
        Assert.Null(mgr.m_datas);
        Assert.Single(log.Errors);
        Block(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, 3130);
        Assert.Empty(m_assets.Pending);
        // Without data there is nothing to wait for, so the chunk counts as loaded; false would
        // keep a waiting caller waiting forever.
        Assert.True(mgr.IsBigObjectLoadedInChunk(31, 30));
    }

    [Fact]
    public void AManagerDestroyedWhileItsLoadIsOutMakesNothingWhenItCompletes()
    {
        var mgr = Manager(ConfigFixture.Plain(Config()));
        Block(EventDef.EVENT_BIGWORLD_BLOCK_LOADED, 3130);
        // DestroyNow acts at once, so the completion below reaches a manager that no longer exists
        // and must not create a bridge that nobody would remove.
        EngineObject.DestroyNow(mgr.Object);
        Assert.Null(BigObjectManager.Instance);
        m_assets.CompleteAll(_ => m_bridge);
        Assert.Equal(0, Bridges());
    }
}
