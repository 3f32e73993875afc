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

    private static readonly string[] Samples =
    [
        "A[-12#Sword]B",
        "你好[#smile]世界[-3#[神工]Blade] and [-3#Shop][-4#Shop]",
        "[7#laugh][#nosuch][-#x][-99999999999#Big]<color=#00000000>y</color>",
        "<quad name=smile size=60 width=1 />[-1#",
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("link-tokens", () => Samples.Select(s => Encoding.UTF8.GetBytes(s)).ToArray(), input =>
        {
            var text = Encoding.UTF8.GetString(input);
            var links = new List<HrefInfo>();
            var output = LinkTokens.GetOutputText(text, links, "[", "]", 1.5f, Groups, out _);
            foreach (var l in links)
            {
                if (l.startIndex < 0) continue;
                if (l.endIndex >= output.Length || output.Substring(l.startIndex, l.endIndex - l.startIndex + 1) != "[" + l.name + "]")
                    throw new InvalidOperationException($"link {l.id} points at the wrong place");
            }
            var quads = new List<(int, string, float)>();
            LinkTokens.Quads(output, quads);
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
            foreach (var l in events)
                if (l.startIndex < 0 || l.endIndex > shown.Length || l.endIndex < l.startIndex)
                    throw new InvalidOperationException("an event link lies outside its text");
            var ops = new List<LinkAvoidHeadText.HyperlinkInfo>();
            shown = LinkAvoidHeadText.Parse(text, "0080FF", ops);
            foreach (var l in ops)
                if (l.endIndex >= shown.Length || shown[l.endIndex] != ']' || shown.Substring(l.startIndex, l.url.Length) != l.url)
                    throw new InvalidOperationException("an operations link points at the wrong place");
            var web = new List<LinkImageTextListener.linkInfoClass>();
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

    private static readonly string[] EventSamples =
    [
        "go <#EventActionLink name=Shop;eventType=1;eventParam=20;> now",
        "<#EventActionLink eventType=;> <#VexoLink=https://a.example/x> <#VexoLink=>",
        "read <link hyperlink content=Terms url=https://a.example/t> <link other> <link hyperlink url=x>",
    ];

    private static readonly string[] HeadSamples = ["一二三四五、六七", "一<color=#f00>二</color>。《三", "[#a]」』】"];
}
