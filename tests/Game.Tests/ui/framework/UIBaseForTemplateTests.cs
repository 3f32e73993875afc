/*
 * Checks that a template announces its atlas by event when it wakes and announces the release when
 * it is destroyed. Listeners for both events append to m_seen in order of arrival, so a test can
 * compare the whole history at once, including anything sent twice.
 */
using Engine;
using Game.Core;
using Game.Tests.Core.Lua;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UIBaseForTemplateTests : IDisposable
{
    private readonly LuaManagerFixture fx = new();
    private readonly List<(EventDef Id, string Atlas)> m_seen = new();
    /// <summary>
    /// Kept in fields because removing a listener needs the same delegate that was registered.
    /// </summary>
    private readonly EventDelegate m_onRegister, m_onUnregister;

    public UIBaseForTemplateTests()
    {
        fx.Write("GameMain.lua", "return {}");
        // A minimal cell script whose SetGridInfo does nothing, so that the item has a function to
        // call.
        fx.Write("Cell.lua", "local C = {} function C:SetGridInfo(item) end return C");
        fx.Start();
        m_onRegister = a => m_seen.Add((EventDef.EVENT_ON_REGISTER_ATLAS, (string)a[0]));
        m_onUnregister = a => m_seen.Add((EventDef.EVENT_ON_UNREGISTER_ATLAS, (string)a[0]));
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_REGISTER_ATLAS, m_onRegister);
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_UNREGISTER_ATLAS, m_onUnregister);
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_REGISTER_ATLAS, m_onRegister);
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_UNREGISTER_ATLAS, m_onUnregister);
        fx.Dispose();
    }

    [Fact]
    public void AListCellAnnouncesItsAtlasOnceAndGivesBackTheNameItAnnounced()
    {
        var cell = UiRect.CreateObject("Cell");
        cell.Object.Activate(false);
        var item = cell.Object.Add<LuaUIGridItem>();
        item.m_luaScript = "Cell.lua";
        item.m_Atlas = "bag";
        item.SetGridInfo(1);       // filled while off: wakes early
        cell.Object.Activate(true);
        // Changed after the announcement: the release must still name bag, or that atlas would
        // never be given back.
        item.m_Atlas = "other";
        EngineObject.DestroyNow(cell.Object);
        Assert.Equal([(EventDef.EVENT_ON_REGISTER_ATLAS, "bag"), (EventDef.EVENT_ON_UNREGISTER_ATLAS, "bag")], m_seen);
    }

    /// <summary>
    /// With no atlas name set, neither waking nor destruction may send an event.
    /// </summary>
    [Fact]
    public void ATemplateWithoutAnAtlasSendsNothing()
    {
        var obj = new SceneObject("Tmpl");
        obj.Add<UIBaseForTemplate>();
        EngineObject.DestroyNow(obj);
        Assert.Empty(m_seen);
    }
}
