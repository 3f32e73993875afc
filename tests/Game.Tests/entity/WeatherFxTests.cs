using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Render;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Entity;

/// <summary>The weather a space names: the effect of its play-space or area row, carried under the player.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WeatherFxTests : IDisposable
{
    private const uint Rain = 31800001;
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly List<string> m_loads = new();

    public WeatherFxTests()
    {
        var plays = new gamePlay_gamePlays();
        plays.m_items[7] = new gamePlay_gamePlay { m_Id = 7, m_parm = Rain.ToString() };
        plays.m_items[8] = new gamePlay_gamePlay { m_Id = 8, m_parm = "rain" };
        File.WriteAllBytes(m_tables.Folder + "chs/gamePlay_gamePlay.txt", MessagePackSerializer.Serialize(plays, ConfigSerializer.PlainOptions));
        var areas = new worldConfig_Areas();
        areas.m_items[80000001] = new worldConfig_Area { m_Id = 80000001, m_parm = Rain.ToString() };
        File.WriteAllBytes(m_tables.Folder + "chs/worldConfig_Area.txt", MessagePackSerializer.Serialize(areas, ConfigSerializer.PlainOptions));
        EffectManager.Records = id => id == Rain ? new fx_fx { m_Id = Rain, m_fileName = "Assets/Res/fx/rain.tmpl" } : null;
        ViewAvatar.WeatherLoader = (path, done) =>
        {
            m_loads.Add(path);
            done(new SceneObject("rain"));
        };
    }

    public void Dispose()
    {
        ViewAvatar.ResetWeatherForTests();
        EffectManager.ResetForTests();
        m_tables.Dispose();
        m_host.Dispose();
    }

    // A play space and a world area both name the rain; loading another space's weather replaces it; a space
    // without a row or with text that is no effect id shows none.
    [Theory]
    [InlineData(7, true)]
    [InlineData(80000001, true)]
    [InlineData(8, false)]
    [InlineData(9, false)]
    public void TheSpacesWeatherHangsUnderThePlayer(int space, bool rains)
    {
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.LoadWeatherFx(7);
        var first = player.weatherFx;
        player.LoadWeatherFx(space);
        m_host.Step();
        Assert.False(EngineObject.IsAlive(first));
        Assert.Equal(rains, player.weatherFx != null);
        if (rains) Assert.Same(player.Transform, player.weatherFx!.Transform.Parent);
        Assert.Equal(rains ? 2 : 1, m_loads.Count);
    }

    // The player starts under its space's weather and takes up each next space's as the scene switch enters it.
    [Fact]
    public void ThePlayerTakesEachEnteredSpacesWeather()
    {
        var obj = new SceneObject("player");
        obj.Activate(false);
        var player = obj.Add<ViewAvatar>();
        player.isPlayer = true;
        player.m_entity = new Game.Net.Avatar { spaceNo = 7 };
        obj.Activate(true);
        m_host.Step();
        Assert.Equal(["Assets/Res/fx/rain.tmpl"], m_loads);
        var first = player.weatherFx;
        Assert.NotNull(first);

        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, [80000001u, 7u]);
        m_host.Step();
        Assert.Equal(2, m_loads.Count);
        Assert.False(EngineObject.IsAlive(first));
        Assert.NotNull(player.weatherFx);

        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, [9L, 80000001u]);
        m_host.Step();
        Assert.Null(player.weatherFx);
        EngineObject.Destroy(obj);
        m_host.Step();
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_ENTER_SCENE_PLAYER, [7u, 9u]);
        Assert.Equal(2, m_loads.Count);
    }
}
