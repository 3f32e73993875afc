/*
 * Checks the readers of inline markup in game text: link and picture tokens, event and web links,
 * the rule for characters at line heads, and sprite assets with the text that draws them. Targets
 * gives the asset targets first, then the text ones. The token target compares several runs of the
 * same reader with each other, while the others check ranges, break positions and limits. The
 * asset targets build a headless host for each session and hand its Dispose to the session.
 */
using System.Text;
using Game.Ui;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The link and picture tokens of chat texts as players type them: every link found must point at its shown
/// form in the result, and the placeholder reader must take whatever the token pass gives.
/// </summary>
public sealed class LinkTextTargets : IFuzzTargets
{
    private static readonly Dictionary<string, SpriteInfoGroup> Groups = new(StringComparer.Ordinal)
    {
        ["smile"] = new SpriteInfoGroup { tag = "smile", size = 40 },
        ["laugh"] = new SpriteInfoGroup { tag = "laugh", size = 32, width = 1.5f },
    };

    /// <summary>
    /// Includes an id too large for an int (-99999999999), a token cut off at the end, names that
    /// hold brackets or tags, and plain text that looks just like a link's shown form.
    /// </summary>
    private static readonly string[] Samples =
    [
        "A[-12#Sword]B",
        "你好[#smile]世界[-3#[神工]Blade] and [-3#Shop][-4#Shop]",
        "[7#laugh][#nosuch][-#x][-99999999999#Big]<color=#00000000>y</color>",
        "<quad name=smile size=60 width=1 />[-1#",
        "[Sword] then [-12#Sword]",
        "[Gem]<quad name=q size=9 width=1 />[#smile][Gem][-5#Gem][-6#<quad name=q size=1 width=1 />]",
    ];

    /// <summary>
    /// Applied to both sides of the comparison, since a link's name may itself hold the tags that
    /// are removed from the range.
    /// </summary>
    private static string Unwrapped(string text) =>
        text.Replace(LinkTokens.TransparentOpen, "", StringComparison.Ordinal).Replace(LinkTokens.TransparentClose, "", StringComparison.Ordinal);

    public IEnumerable<FuzzTarget> Targets()
    {
        foreach (var t in AssetTargets()) yield return t;

        yield return new FuzzTarget("link-tokens", () => Samples.Select(s => Encoding.UTF8.GetBytes(s)).ToArray(), input =>
        {
            // Two marks no input holds stand for the symbols in a second set: the k-th of each is where the k-th
            // link starts and ends, however often its shown form appears in the line.
            var text = Encoding.UTF8.GetString(input).Replace("\u0001", "", StringComparison.Ordinal).Replace("\u0002", "", StringComparison.Ordinal);
            var links = new List<HrefInfo>();
            var output = LinkTokens.GetOutputText(text, links, "[", "]", 1.5f, Groups, out _);
            var marked = new List<HrefInfo>();
            // For example, [Sword] then [-12#Sword] should show as [Sword] then [Sword], where a
            // search for the shown form would stop at 0. Here U+0001 stands only at 13 and U+0002
            // only at 19, which is the range the link must have. The symbols are one character
            // long in both sets, so the positions carry over.
            var markedOutput = LinkTokens.GetOutputText(text, marked, "\u0001", "\u0002", 1.5f, Groups, out _);
            // Both start at -1 so that the first search begins at 0; each later one begins just
            // after the mark found last.
            int open = -1, close = -1;
            for (int k = 0; k < marked.Count; k++)
            {
                open = markedOutput.IndexOf('\u0001', open + 1);
                close = markedOutput.IndexOf('\u0002', close + 1);
                // The count is checked before links[k] is read. A missing mark gives -1, which no
                // valid range matches.
                if ((marked[k].startIndex, marked[k].endIndex) != (open, close) || k >= links.Count || (links[k].startIndex, links[k].endIndex) != (open, close))
                    throw new InvalidOperationException($"link {k} is not placed where its token stood");
            }
            // The loop has already thrown if links is the shorter list, so this catches extra
            // links.
            if (links.Count != marked.Count) throw new InvalidOperationException("the symbols changed the links found");
            // endIndex is the link's last character, not one past it. A[-12#Sword]B gives
            // A[Sword]B with the range 1..7, so the length is 7 - 1 + 1 = 7 and the next link may
            // start at 8.
            int after = 0;
            foreach (var l in links)
            {
                // Every link has a range of its own, after the one before it, inside the text.
                if (l.startIndex < after || l.endIndex < l.startIndex || l.endIndex >= output.Length)
                    throw new InvalidOperationException($"link {l.id} has the range {l.startIndex}..{l.endIndex}");
                after = l.endIndex + 1;
                var range = output.Substring(l.startIndex, l.endIndex - l.startIndex + 1);
                var shown = "[" + l.name + "]";
                // Only a picture tag in or around the link can have the transparent colour put inside its range.
                bool tagged = shown.AsSpan().IndexOfAny('<', '>') >= 0;
                if (tagged ? Unwrapped(range) != Unwrapped(shown) : range != shown)
                    throw new InvalidOperationException($"link {l.id} points at the wrong place");
            }
            var quads = new List<(int, string, float)>();
            LinkTokens.Quads(output, quads);
            // The placeholders a set hands back are those a separate read of its result finds.
            var given = new List<(int, string, float)>();
            LinkTokens.GetOutputText(text, links, "[", "]", 1.5f, Groups, out _, given);
            // Tuples compare by value, so the two lists must agree in content and in order.
            if (!given.SequenceEqual(quads)) throw new InvalidOperationException("the set's placeholders differ from a read of its result");
        })
        {
            TestInputs = 2000,
            MaxLength = 2048,
            Tokens = ["[-"u8.ToArray(), "#"u8.ToArray(), "]"u8.ToArray(), "[神工]"u8.ToArray(), "<quad name="u8.ToArray(), " size="u8.ToArray(), " width="u8.ToArray(), " />"u8.ToArray(), "<color=#00000000>"u8.ToArray()],
        };

        yield return new FuzzTarget("event-links", () => EventSamples.Select(s => Encoding.UTF8.GetBytes(s)).ToArray(), input =>
        {
            var text = Encoding.UTF8.GetString(input);
            var events = new List<LinkEventText.HyperlinkInfo>();
            var shown = LinkEventText.Parse(text, events);
            // Here endIndex is one past the link and may equal the text's length; in the
            // operations links below it is the position of the closing bracket itself.
            foreach (var l in events)
                if (l.startIndex < 0 || l.endIndex > shown.Length || l.endIndex < l.startIndex)
                    throw new InvalidOperationException("an event link lies outside its text");
            var ops = new List<LinkAvoidHeadText.HyperlinkInfo>();
            shown = LinkAvoidHeadText.Parse(text, "0080FF", ops);
            foreach (var l in ops)
                if (l.endIndex >= shown.Length || shown[l.endIndex] != ']' || shown.Substring(l.startIndex, l.url.Length) != l.url)
                    throw new InvalidOperationException("an operations link points at the wrong place");
            var web = new List<LinkImageTextListener.linkInfoClass>();
            // A FormatException counts as a refusal, and the links found are not checked.
            try { LinkImageTextListener.Parse(text, new StringBuilder(), web); }
            catch (FormatException) { }
        })
        {
            TestInputs = 2000,
            MaxLength = 2048,
            Tokens = ["<#EventActionLink "u8.ToArray(), "name="u8.ToArray(), "eventType="u8.ToArray(), "eventParam="u8.ToArray(), ";"u8.ToArray(), ">"u8.ToArray(), "<#VexoLink="u8.ToArray(), "<link "u8.ToArray(), "hyperlink"u8.ToArray(), " content="u8.ToArray(), " url="u8.ToArray()],
        };

        yield return new FuzzTarget("line-head-scan", () => HeadSamples.Select(s => Encoding.UTF8.GetBytes(s)).ToArray(), input =>
        {
            var text = Encoding.UTF8.GetString(input);
            // The break must lie strictly between prev and start. For start 6, prev is 3 and the
            // break may be 4 or 5; for start 1 nothing lies between, so only -1 passes.
            for (int start = 1; start < text.Length; start++)
                foreach (var rule in new[] { LineHeadRule.HeadAvoid, LineHeadRule.SignCheck })
                {
                    int prev = start / 2;
                    int at = rule.FindBreak(text, prev, start);
                    if (at != -1 && (at <= prev || at >= start)) throw new InvalidOperationException($"a break at {at} outside ({prev}, {start})");
                }
        })
        {
            TestInputs = 1000,
            MaxLength = 256,
            Tokens = ["、"u8.ToArray(), "。"u8.ToArray(), "《"u8.ToArray(), "<color=#f00>"u8.ToArray(), "</color>"u8.ToArray(), "[#a]"u8.ToArray(), "{"u8.ToArray(), "}"u8.ToArray()],
        };
    }

    /// <summary>
    /// The second asset has values of the wrong kind: a fraction for the ID, a number where a group
    /// belongs and text for a size.
    /// </summary>
    private static readonly string[] AssetSamples =
    [
        """{"$type":"SpriteAsset","AssetName":"emoji","ID":0,"texSource":"emoji.png","listSpriteGroup":[{"tag":"smile","size":40,"width":1,"spritegroups":[{"tag":"s0","sprite":"emoji.atlas#smile_0"}]},{"tag":"laugh","spritegroups":[{"sprite":"emoji.atlas#laugh_0"},{"sprite":"x"}]}]}""",
        """{"$type":"SpriteAsset","ID":1.5,"listSpriteGroup":[3,{"size":"big"}]}""",
    ];

    private static IEnumerable<FuzzTarget> AssetTargets()
    {
        yield return new FuzzTarget("sprite-asset", () => AssetSamples.Select(s => Encoding.UTF8.GetBytes(s)), () =>
        {
            // The host, texture and sprite are made once for the session and reused for each
            // input. The sprite lookup below knows only names with a #, so the sample's sprite x
            // takes the path where none is found.
            var host = new Engine.HeadlessHost();
            var tex = new Engine.Texture2D(8, 8);
            var sprite = Engine.Sprite.Create(tex, new Engine.Rect(0, 0, 4, 4), default);
            return new FuzzSession(input =>
            {
                var asset = SpriteAssetFile.Parse(input, name => name.Contains('#') ? sprite : null, _ => tex, out _, new List<string>());
                if (asset != null && asset.listSpriteGroup.Count > SpriteAssetFile.MaxGroups) throw new InvalidOperationException("too many groups kept");
            }, host.Dispose);
        })
        {
            TestInputs = 1500,
            MaxLength = 4096,
            Tokens = ["\"listSpriteGroup\""u8.ToArray(), "\"spritegroups\""u8.ToArray(), "\"sprite\""u8.ToArray(), "\"$type\""u8.ToArray(), "{"u8.ToArray(), "["u8.ToArray()],
        };

        yield return new FuzzTarget("inline-sprite-text", () => InlineSamples.Select(s => Encoding.UTF8.GetBytes(s)), () =>
        {
            var host = new Engine.HeadlessHost();
            var tex = new Engine.Texture2D(16, 16);
            var canvas = Engine.UiRect.CreateObject("Canvas");
            canvas.Object.Add<Engine.Canvas>();
            canvas.SizeDelta = new System.Numerics.Vector2(800, 600);
            var manager = canvas.Object.Add<InlineManager>();
            var frame = Engine.Sprite.Create(tex, new Engine.Rect(0, 0, 8, 8), default);
            // The atlas holds smile, the tag the samples use, with two frames. It is registered
            // before the text component is made, so the first input can already refer to it.
            manager.PushRenderAtlas(new SpriteAsset
            {
                ID = 0,
                texSource = tex,
                listSpriteGroup = [new SpriteInfoGroup { tag = "smile", size = 40, spritegroups = [new SpriteInfo { sprite = frame, uv = SpriteAssetFile.Corners(frame) }, new SpriteInfo { sprite = frame, uv = SpriteAssetFile.Corners(frame) }] }],
            });
            var rect = Engine.UiRect.CreateObject("Inline", canvas);
            rect.SizeDelta = new System.Numerics.Vector2(300, 200);
            rect.Object.Add<Engine.UiText>().FontSize = 20;
            var text = rect.Object.Add<InlineText>();
            return new FuzzSession(input =>
            {
                // The steps follow a frame: the text is set, the UI pass runs, then the manager's
                // renderer updates if there is one. The link ranges are read only after that.
                text.text = Encoding.UTF8.GetString(input);
                Engine.UiSystem.Current.RunPass();
                manager.Render?.LateUpdate();
                foreach (var h in text._listHrefInfos)
                    if (h.StartIndex < 0 || h.EndIndex < h.StartIndex) throw new InvalidOperationException("a link with a bad range");
            }, host.Dispose);
        })
        {
            TestInputs = 800,
            MaxLength = 1024,
            Tokens = ["[#smile]"u8.ToArray(), "[-"u8.ToArray(), "#"u8.ToArray(), "]"u8.ToArray(), "[1#smile]"u8.ToArray(), "<quad size=20 width=2/>"u8.ToArray(), "<color=blue>"u8.ToArray()],
        };
    }

    /// <summary>
    /// -2147483648 is the smallest int, while -99999999999 does not fit in one.
    /// </summary>
    private static readonly string[] InlineSamples = ["go [-5#shop] [#smile] now", "[#smile][#smile][0#smile][x#smile]", "[-2147483648#min][-99999999999#big]"];

    /// <summary>
    /// Besides whole links these hold empty values and links with parts missing.
    /// </summary>
    private static readonly string[] EventSamples =
    [
        "go <#EventActionLink name=Shop;eventType=1;eventParam=20;> now",
        "<#EventActionLink eventType=;> <#VexoLink=https://a.example/x> <#VexoLink=>",
        "read <link hyperlink content=Terms url=https://a.example/t> <link other> <link hyperlink url=x>",
    ];

    private static readonly string[] HeadSamples = ["一二三四五、六七", "一<color=#f00>二</color>。《三", "[#a]」』】"];
}
