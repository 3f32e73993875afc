using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.RichText;

[Collection(GlobalStateCollection.Name)]
public sealed class InlineTextTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Texture2D m_tex0 = new(64, 64), m_tex1 = new(64, 64);

    public void Dispose() => m_host.Dispose();

    private SpriteAsset Atlas(int id, Texture2D tex, params (string Tag, float Size, int Frames)[] groups)
    {
        var a = new SpriteAsset { AssetName = "emoji" + id, ID = id, texSource = tex };
        int x = 0;
        foreach (var (tag, size, frames) in groups)
        {
            var g = new SpriteInfoGroup { tag = tag, size = size };
            for (int f = 0; f < frames; f++, x += 8)
            {
                var s = Sprite.Create(tex, new Rect(x, 0, 8, 8), new Vector2(4, 4));
                g.spritegroups.Add(new SpriteInfo { sprite = s, tag = tag + f, uv = SpriteAssetFile.Corners(s) });
            }
            a.listSpriteGroup.Add(g);
        }
        return a;
    }

    /// <summary>A canvas with a manager holding atlas 0 (smile 20, laugh 20 of 3 frames, big 25, odd 35) and atlas 1 (coin).</summary>
    private (InlineManager Manager, UiRect Canvas) Setup(EmojiRenderType type = EmojiRenderType.RenderUnit)
    {
        UiSystem.Current.DefaultFont = null;
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        canvas.SizeDelta = new Vector2(1920, 1080);
        var m = canvas.Object.Add<InlineManager>();
        m.RenderType = type;
        m.PushRenderAtlas(Atlas(0, m_tex0, ("smile", 20, 1), ("laugh", 20, 3), ("big", 25, 1), ("odd", 35, 1)));
        m.PushRenderAtlas(Atlas(1, m_tex1, ("coin", 20, 2)));
        return (m, canvas);
    }

    private static InlineText Text(UiRect canvas, string text, float width = 400)
    {
        var r = UiRect.CreateObject("Inline", canvas);
        r.SizeDelta = new Vector2(width, 200);
        var label = r.Object.Add<UiText>();
        label.Font = new UiFont("mono", 10, 10);
        label.FontSize = 10;
        var t = r.Object.Add<InlineText>();
        t.text = text;
        return t;
    }

    [Fact]
    public void ALinkShowsBlueAndAClickPassesItsNameAndNumber()
    {
        var (_, canvas) = Setup();
        var t = Text(canvas, "go [-5#shop] now");
        Assert.Equal("go <color=blue>[shop]</color> now", t._outputText);
        m_host.Step(2);
        var link = Assert.Single(t._listHrefInfos);
        (string, int)? got = null;
        t.OnHrefClick.AddListener(a => got = a);
        t.ClickAt(link.Boxes[0].Center);
        Assert.Equal(("shop", 5), got);
        got = null;
        t.ClickAt(link.Boxes[0].Center + new Vector2(200, 0));
        Assert.Null(got);
    }

    [Theory]
    // placeholders are as wide as the "1" (10) and as tall as a line (12): round-half-even(size / 10)
    [InlineData("smile", 2)]
    [InlineData("big", 2)]
    [InlineData("odd", 4)]
    public void ASpriteGetsItsPlaceholdersAndIsCentredOnThem(string tag, int count)
    {
        var (_, canvas) = Setup();
        var t = Text(canvas, "a[#" + tag + "]b");
        Assert.StartsWith("a" + new string('1', count) + "<quad size=", t._outputText);
        m_host.Step(2);
        var info = (SpriteTagInfo)Assert.Single(t.PopEmojiData()!);
        Assert.Equal(count, info.GetFillCnt());
        var label = t.Object.Get<UiText>()!;
        float left = label.CharOrigins[1].X, right = label.CharOrigins[count].X + 10;
        Assert.Equal((left + right) / 2, (info.pos[0].X + info.pos[1].X) / 2, 3);
        Assert.Equal(info.Size.X, info.pos[1].X - info.pos[0].X, 3);
    }

    [Theory]
    [InlineData("x[3#smile]y", "xy")]
    [InlineData("x[#nosuch]y", "xy")]
    [InlineData("x[-#smile", "x[-#smile")]
    public void AnUnknownAtlasOrGroupDisappears(string text, string shown)
    {
        var (_, canvas) = Setup();
        Assert.Equal(shown, Text(canvas, text)._outputText);
    }

    [Fact]
    public void TwoTagsFillInOrderAndTheSameTextParsesOnce()
    {
        var (_, canvas) = Setup();
        var t = Text(canvas, "[#smile] and [1#coin]");
        var out1 = t._outputText;
        t.text = "[#smile] and [1#coin]";
        Assert.Same(out1, t._outputText);
        m_host.Step(2);
        var tags = t.PopEmojiData()!;
        Assert.Equal(["smile", "coin"], tags.Select(x => x.Tag));
        Assert.True(tags[0].pos[0].X < tags[1].pos[0].X);
        Assert.Equal([0, 1], tags.Select(x => x.GetTagIndex()));
    }

    [Fact]
    public void PlaceholdersPastVertex1000KeepTheirOwnPlace()
    {
        var (_, canvas) = Setup();
        var t = Text(canvas, new string('a', 300) + "[#smile]", width: 4000);
        m_host.Step(2);
        var info = (SpriteTagInfo)Assert.Single(t.PopEmojiData()!);
        Assert.Equal(4 * 302 - 1, info.GetPositionIdx());
        Assert.Equal(0, info.GetTagIndex());
        Assert.Equal(2, info.GetFillCnt());
        var label = t.Object.Get<UiText>()!;
        Assert.Equal(label.CharOrigins[300].X + 10, (info.pos[0].X + info.pos[1].X) / 2, 3);
    }

    [Fact]
    public void TheUnitRenderGivesEachTextAGraphicPerAtlasAndTheGroupRenderSharesOne()
    {
        var (m, canvas) = Setup();
        var a = Text(canvas, "[#smile][1#coin]");
        var b = Text(canvas, "[#smile]");
        m_host.Step(3);
        var unit = (UnitRender)m.Render!;
        Assert.Equal(2, unit.GraphicsOf(a).Count);
        Assert.Single(unit.GraphicsOf(b));
        Assert.NotSame(unit.GraphicsOf(a)[0].MainTexture, unit.GraphicsOf(a)[1].MainTexture);

        m.RenderType = EmojiRenderType.RenderGroup;
        Assert.Equal(2, m.Render!.GetAllRenders().Count);
        Assert.Equal(2, m.Render.GetAllRenderAtlas().Count);
        m_host.Step(3);
        var group = (EmojiRenderGroup)m.Render;
        // atlas 0 shared by both texts, atlas 1 for a's coin
        Assert.Equal(2, group.Groups.Count);
        var shared = group.Groups.Single(g => g.AtlasID == 0).graphic!;
        Assert.Equal(m_tex0, shared.MainTexture);
        shared.Mesh.Clear();
        shared.MarkDirty();
        m_host.Step(1);
        Assert.Equal(8, shared.Mesh.VertexCount);
    }

    [Fact]
    public void AnimatedGroupsShowFrameRoundedTimesFiveModThree()
    {
        var (m, canvas) = Setup();
        var t = Text(canvas, "[#laugh]");
        var laugh = m.FindSpriteGroup("laugh", out _)!;
        for (int i = 0; i < 12; i++)
        {
            m_host.Step(1, 0.07f);
            var render = (EmojiRender)m.Render!;
            if (render.AnimationFrame < 1) continue;
            Assert.Equal(laugh.spritegroups[render.AnimationFrame % 3].uv, t.PopEmojiData()![0].uv);
        }
        Assert.True(((EmojiRender)m.Render!).AnimationFrame >= 3);
    }

    [Theory]
    [InlineData(EmojiRenderType.RenderUnit)]
    [InlineData(EmojiRenderType.RenderGroup)]
    public void TheDrawnPictureStepsThroughEveryFrameOfItsGroup(EmojiRenderType type)
    {
        var (m, canvas) = Setup(type);
        Text(canvas, "[#laugh]");
        var laugh = m.FindSpriteGroup("laugh", out _)!;
        var seen = new HashSet<int>();
        for (int i = 0; i < 20; i++)
        {
            m_host.Step(1, 0.07f);
            var render = (EmojiRender)m.Render!;
            if (render.AnimationFrame < 1) continue;
            var mesh = Assert.Single(render.Graphics).Mesh;
            Assert.Equal(4, mesh.VertexCount);
            var uv = laugh.spritegroups[render.AnimationFrame % 3].uv;
            for (int k = 0; k < 4; k++) Assert.Equal(uv[k], mesh.GetVertex(k).Uv);
            seen.Add(render.AnimationFrame % 3);
        }
        Assert.Equal([0, 1, 2], seen.Order());
    }

    [Fact]
    public void RenderBothSwitchesTheManagerOff()
    {
        var (m, _) = Setup();
        m.RenderType = EmojiRenderType.RenderBoth;
        Assert.False(m.Enabled);
    }

    [Fact]
    public void ATextWhoseTagsWentHasItsGraphicsEmptied()
    {
        var (m, canvas) = Setup();
        var t = Text(canvas, "[#smile]");
        m_host.Step(3);
        var g = Assert.Single(((UnitRender)m.Render!).GraphicsOf(t));
        Assert.NotNull(g.Render);
        t.text = "plain";
        m_host.Step(3);
        Assert.Null(g.Render);
    }

    [Fact]
    public void TheOutlineOfAGraphicFollowsItsQuadsAndGoesWithIt()
    {
        var (m, canvas) = Setup();
        var t = Text(canvas, "[#smile] and [#big]");
        m_host.Step(3);
        var render = m.Render!;
        var g = Assert.Single(((UnitRender)render).GraphicsOf(t));
        render.DrawGizmos(g);
        var lines = DebugDraw.Get(EmojiRender.GizmoId(g));
        // two sprites of one atlas on one graphic: four edges each, closed around their corners
        Assert.Equal(8, lines.Count);
        for (int q = 0; q < 2; q++)
        {
            Assert.Equal(lines[q * 4].From, lines[q * 4 + 3].To);
            var tag = t.PopEmojiData()![q];
            Assert.Equal(t.Transform.LocalToWorldPoint(tag.pos[0]).X, lines[q * 4].From.X, 3);
        }
        EngineObject.DestroyNow(g.Object);
        Assert.Empty(DebugDraw.Get(EmojiRender.GizmoId(g)));
    }

    [Fact]
    public void TheDumpOverlayReportsTheLiveComponentsWhileItIsOn()
    {
        int before = EmojiTools.Components;
        var (_, canvas) = Setup();
        Text(canvas, "[#smile]");
        var second = Text(canvas, "[#big]");
        m_host.Step(2);
        // the manager and both texts
        Assert.Equal(before + 3, EmojiTools.Components);
        EmojiTools.StartDumpGUI();
        Assert.Matches($@"^inline sprites: heap [\d.]+ (B|KB|MB|GB), {before + 3} components$", TextOverlay.GetLine(EmojiTools.OverlayId));
        EngineObject.DestroyNow(second.Object);
        m_host.Step(1);
        Assert.EndsWith($", {before + 2} components", TextOverlay.GetLine(EmojiTools.OverlayId));
        EmojiTools.EndDumpGUI();
        m_host.Step(1);
        Assert.Null(TextOverlay.GetLine(EmojiTools.OverlayId));
    }
}
