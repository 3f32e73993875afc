/*
 * Tests how map markers are made, placed, hidden and recycled. The constructor replaces the map's
 * static sources, builds a marker template under a root and lets the component start; tests then
 * give the map its bounds and run simulated seconds. The map scans its entities about once a
 * second, so a tenth over a whole number of seconds guarantees that the scan has happened. Views
 * are listed through a field that the replaced source reads on every scan.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Ui;

namespace Game.Tests.Ui.Hud;

[Collection(GlobalStateCollection.Name)]
public sealed class MiniMapMarkerTests : IDisposable
{
    private readonly HudRig m_rig = new();
    private readonly List<ViewEntity> m_listed = new();
    private readonly UpdateEntityPosAndNameTypeInMap m_map;

    public MiniMapMarkerTests()
    {
        // The map passes in its own list to be filled, so old entries are cleared first.
        UpdateEntityPosAndNameTypeInMap.MiniMapShowEntitys = into => { into.Clear(); into.AddRange(m_listed); };
        UpdateEntityPosAndNameTypeInMap.PlayerExists = () => true;
        var root = UiRect.CreateObject("Markers");
        var template = UiRect.CreateObject("Entity", root);
        template.SizeDelta = new Vector2(8, 8);
        template.Object.Add<UiImage>();
        m_map = root.Object.Add<UpdateEntityPosAndNameTypeInMap>();
        // One frame lets the component start before its radius is set; the radius is held squared.
        m_rig.Host.Step();
        m_map.m_iconShowRadius = 200 * 200;
    }

    public void Dispose()
    {
        // The sources are static and refer to this instance's list, so they are put back.
        UpdateEntityPosAndNameTypeInMap.ResetSourcesForTests();
        m_rig.Dispose();
    }

    /// <summary>
    /// Runs whole frames at 30 a second: 1.1 seconds becomes 33 frames.
    /// </summary>
    private void Seconds(float s) => m_rig.Host.Step((int)MathF.Round(s * 30), 1f / 30);

    private ViewEntity Monster(int id, Vector3 at)
    {
        var v = m_rig.View<ViewMonster>(ClassType.Monster, id, at);
        m_listed.Add(v);
        return v;
    }

    // The map's own list is the view manager's: a stealthed monster the player cannot see gets no marker.
    [Fact]
    public void AStealthedViewGetsNoMarker()
    {
        // Brings back the default source, which asks the view manager. The player check is reset
        // along with it and has to be replaced again.
        UpdateEntityPosAndNameTypeInMap.ResetSourcesForTests();
        UpdateEntityPosAndNameTypeInMap.PlayerExists = () => true;
        ViewEntityManager.Instance = new ViewEntityManager();
        var seen = m_rig.View<ViewMonster>(ClassType.Monster, 1, new Vector3(110, 0, 100));
        var hidden = m_rig.View<ViewMonster>(ClassType.Monster, 2, new Vector3(90, 0, 100));
        hidden.m_visibility = (int)ViewEntity.VisibilityState.Invisiable;
        ViewEntityManager.Instance.Register(seen);
        ViewEntityManager.Instance.Register(hidden);
        m_map.InitByMap(0, 0, 200, 200, 1, true, null);
        Seconds(2.1f);
        Assert.Equal([1], m_map.Markers.Keys);
    }

    [Fact]
    public void BeforeTheMapIsKnownNoMarkerIsMade()
    {
        Monster(1, new Vector3(130, 0, 100));
        // Three seconds cover several scans, so it is the missing map bounds that keep the markers
        // away.
        Seconds(3);
        Assert.Empty(m_map.Markers);
    }

    [Fact]
    public void AMarkerShowsOneScanAfterItsEntityIsFirstListedAtTheZoomedPosition()
    {
        m_map.InitByMap(0, 0, 200, 200, 2, true, null);
        Monster(1, new Vector3(130, 0, 100));
        // The first scan only creates the marker, still inactive; the second places and shows it.
        Seconds(1.1f);
        var cell = Assert.Single(m_map.Markers).Value;
        Assert.False(cell.obj!.SelfActive);
        Seconds(1);
        Assert.True(cell.obj.SelfActive);
        // The map's centre is (100, 100), so x 130 is 30 off centre and 60 after zoom 2.
        Assert.Equal(new Vector3(60, 0, 0), cell.tran!.LocalPosition);
        Assert.Equal("1", cell.obj.Name);
    }

    [Fact]
    public void MarkersOutsideTheCircleHideAndGoneEntitiesLoseThem()
    {
        m_map.InitByMap(0, 0, 200, 200, 2, true, null);
        // This one is 200 from the centre, 400 after zoom, well outside the radius of 200; the
        // other ends up 20 away.
        var far = Monster(1, new Vector3(300, 0, 100));
        var near = Monster(2, new Vector3(100, 0, 110));
        Seconds(2.1f);
        Assert.False(m_map.Markers[1].obj!.SelfActive);
        Assert.True(m_map.Markers[2].obj!.SelfActive);
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_ON_LEAVE_WORLD, [near.m_entity!]);
        // No frame has run since the event, so the marker goes at once and not at the next scan,
        // though the view is still listed.
        Assert.False(m_map.Markers.ContainsKey(2));
        m_listed.Clear();
        Seconds(1);
        Assert.Empty(m_map.Markers);
        // Both released markers are kept for reuse, the one dropped by the event and the one
        // dropped by the scan.
        Assert.Equal(2, m_map.CachedCount);
    }

    [Fact]
    public void The129thReleasedMarkerIsDestroyed()
    {
        m_map.InitByMap(0, 0, 200, 200, 1, true, null);
        for (int i = 0; i < 129; i++) Monster(100 + i, new Vector3(100, 0, 100));
        Seconds(1.1f);
        Assert.Equal(129, m_map.Markers.Count);
        // The objects are collected before release, because the marker table is empty afterwards.
        var objects = m_map.Markers.Values.Select(c => c.obj!).ToList();
        m_listed.Clear();
        Seconds(1);
        // Gives the destruction a further frame to take effect. Of 129 markers the cache keeps
        // 128, leaving one dead object.
        m_rig.Host.Step();
        Assert.Equal(UpdateEntityPosAndNameTypeInMap.m_entityCellCacheSize, m_map.CachedCount);
        Assert.Equal(1, objects.Count(o => !EngineObject.IsAlive(o)));
    }
}
