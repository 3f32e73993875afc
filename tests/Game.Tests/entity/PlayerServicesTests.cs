using Engine;
using Game.Core;
using Game.Entity;
using Game.Tests.Core;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class PlayerServicesTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE, EventDef.EVENT_MYLINGSHOU_ID_CHANGE);

    public void Dispose()
    {
        m_bus.Dispose();
        m_tables.Dispose();
        m_host.Dispose();
    }

    // Experience 1234 shows as 1234 without a format, in the format of row 118 with one; text that is no number is not shown.
    [Theory]
    [InlineData("", 1234L, "1234")]
    [InlineData("+{0} exp", 1234L, "+1234 exp")]
    [InlineData("", "12x", null)]
    public void TheExperienceGainFloatsInItsFormat(string format, object gained, string? shown)
    {
        m_tables.Keyed("worldConfig_damageNum.txt", new() { [118] = [118u, "", "", 0f, 0, format, 0f, 0f, 0f, 0f, 0f] });
        var player = MovePlayers.Make();
        player.OnHandleOnGetTotalExp([gained]);
        var sent = m_bus.Of(EventDef.EVENT_UI_SHOW_DAMAGE_VALUE).ToList();
        if (shown == null) Assert.Empty(sent);
        else Assert.Equal([player, true, 118u, shown], Assert.Single(sent));
    }

    // A new spirit beast of the local player is announced; another player's is only stored.
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheSpiritBeastIdIsAnnouncedForThePlayer(bool local, int events)
    {
        var view = MovePlayers.Make(local: local);
        view.LingshouGbId = 99;
        Assert.Equal(99ul, view.LingshouGbId);
        Assert.Equal(events, m_bus.Of(EventDef.EVENT_MYLINGSHOU_ID_CHANGE).Count());
    }
}
