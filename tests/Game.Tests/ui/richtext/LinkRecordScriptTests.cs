/*
 * Guards the names and shapes by which scripts read link records. A reflection test checks that
 * each text type keeps its list as a public field of an exposed record type; the other tests set a
 * text, then run a script that joins the list's count and fields into one string. Run hands the
 * text over as the global t, so the script must use that name.
 */
using System.Numerics;
using Engine;
using Game.Ui;
using Ravel;

namespace Game.Tests.Ui.RichText;

/// <summary>The scripts read a link text's records by index: number, first and last place, name.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LinkRecordScriptTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LuaEnv m_env = new();

    public void Dispose()
    {
        // The environment still holds the text as a global, so it goes before the host the text
        // lives in.
        m_env.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// Only the script's first return value is read, as text, so each script has to return one.
    /// </summary>
    private string Run(object text, string script)
    {
        m_env.Global.Set("t", text);
        return m_env.DoString(script)![0]!.ToString()!;
    }

    [Theory]
    [InlineData(typeof(LinkImageText), "m_HrefInfos", typeof(HrefInfo))]
    [InlineData(typeof(LinkEventText), "m_HrefInfos", typeof(LinkEventText.HyperlinkInfo))]
    [InlineData(typeof(LinkAvoidHeadText), "m_HrefInfos", typeof(LinkAvoidHeadText.HyperlinkInfo))]
    [InlineData(typeof(InlineText), "_listHrefInfos", typeof(InlineText.HrefInfo))]
    public void EachLinkListIsAPublicListOfAnExposedRecord(Type text, string member, Type record)
    {
        // GetField with just a name finds public fields only: a renamed or hidden one gives null.
        var field = text.GetField(member);
        Assert.NotNull(field);
        Assert.True(field.IsPublic);
        Assert.Equal(typeof(List<>).MakeGenericType(record), field.FieldType);
        Assert.True(LuaExposure.IsExposed(record), record.Name + " is not script-visible");
        Assert.True(LuaExposure.IsExposed(text), text.Name + " is not script-visible");
    }

    [Fact]
    public void AScriptReadsTheLinkImageTextsLinksByIndex()
    {
        var r = UiRect.CreateObject("Chat");
        r.SizeDelta = new Vector2(400, 100);
        r.Object.Add<UiText>().FontSize = 20;
        var t = r.Object.Add<LinkImageText>();
        t.text = "[-5#shop] and [-7#bank]";
        // Scripts index the list from 0, while # gives its full count, here 2.
        Assert.Equal("2 shop5 bank7", Run(t, """
            local list = t.m_HrefInfos
            return #list .. " " .. list[0].name .. list[0].id .. " " .. list[1].name .. list[1].id
            """));
    }

    [Fact]
    public void AScriptReadsTheEventLinksAndAddressLinksByIndex()
    {
        var ev = TextRig.Label(400).Object.Add<LinkEventText>();
        ev.m_useNonBreakingSpace = false;
        ev.text = "go <#EventActionLink name=Shop;eventType=1;eventParam=20;> now";
        // "go " fills indices 0 to 2, so the link starts at 3; 1 and 20 come from the token's own
        // fields.
        Assert.Equal("1 1/20 3", Run(ev, """
            local list = t.m_HrefInfos
            return #list .. " " .. list[0].eventType .. "/" .. list[0].eventParam .. " " .. list[0].startIndex
            """));
    }

    [Fact]
    public void AScriptReadsTheInlineTextsLinksByIndex()
    {
        UiSystem.Current.DefaultFont = null;
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        canvas.Object.Add<InlineManager>();
        var r = UiRect.CreateObject("Inline", canvas);
        r.SizeDelta = new Vector2(400, 200);
        var label = r.Object.Add<UiText>();
        label.Font = new UiFont("mono", 10, 10);
        label.FontSize = 10;
        var t = r.Object.Add<InlineText>();
        t.text = "go [-5#shop] now";
        // This text sits under a canvas with an InlineManager, and its records are read after two
        // steps.
        m_host.Step(2);
        Assert.Equal("1 shop5", Run(t, """
            local list = t._listHrefInfos
            return #list .. " " .. list[0].Name .. list[0].Id
            """));
    }
}
