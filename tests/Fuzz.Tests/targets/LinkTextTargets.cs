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
    }
}
