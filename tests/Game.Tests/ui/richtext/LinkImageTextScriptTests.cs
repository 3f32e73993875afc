/*
 * Checks that a script's link and text listeners get the script's own table as first argument, by
 * clicking inside a link's box, then far outside it, and reading the log the table built up.
 */
using System.Numerics;
using Engine;
using Game.Ui;
using Ravel;

namespace Game.Tests.Ui.RichText;

[Collection(GlobalStateCollection.Name)]
public sealed class LinkImageTextScriptTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LuaEnv m_env = new();

    public void Dispose()
    {
        m_env.Dispose();
        m_host.Dispose();
    }

    [Fact]
    public void AScriptHearsLinkAndTextClicksWithItsTableFirst()
    {
        var r = UiRect.CreateObject("Chat");
        r.SizeDelta = new Vector2(400, 100);
        r.Object.Add<UiText>().FontSize = 20;
        var t = r.Object.Add<LinkImageText>();
        int natives = 0;
        t.onHrefClick.AddListener(_ => natives++);
        m_env.Global.Set("chat", t);
        var panel = (LuaTable)m_env.DoString("""
            local p = { log = "" }
            function p:OnLink(name, id, data, held) self.log = self.log .. name .. id .. ";" end
            function p:OnText(go) self.log = self.log .. "text:" .. go.Name .. ";" end
            chat:OnHrefClickAddListenerForLua(p, p.OnLink)
            chat:OnTextClickAddListenerForLua(p, p.OnText)
            chat.text = "[-5#shop] and more"
            return p
            """)![0]!;
        // Fills the link's boxes, which the next line reads; no frame is stepped in this test.
        t.SetHrefInfoBoxes();
        t.ClickAt(t.HrefInfos[0].boxes[0].Center);
        // No link box holds this point, so it counts as a text click and adds "text:Chat;" after
        // "shop5;".
        t.ClickAt(new Vector2(-1000, -1000));
        Assert.Equal("shop5;text:Chat;", panel.Get<string>("log"));
        // The script's listener replaced the native one.
        Assert.Equal(0, natives);
    }
}
