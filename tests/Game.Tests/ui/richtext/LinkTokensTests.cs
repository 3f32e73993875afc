/*
 * Tests LinkTokens as plain string work: GetOutputText replaces link and picture tokens and
 * reports each link's range and each placeholder, and Quads reads placeholders back out of a
 * finished text. The hand-written scanners NextToken and NextQuad are held to the regular
 * expressions they have to agree with, on random input. Picture groups are passed in as an
 * argument, so these tests need no global state. LinkImageManagerTests does use the process-wide
 * table, and therefore clears it and runs in the shared collection.
 */
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.RichText;

public sealed class LinkTokensTests
{
    /// <summary>
    /// The coin's fractional size and width show that numbers are written into the tag with a point
    /// and without padding, as in 33.3 and 0.5.
    /// </summary>
    private static readonly Dictionary<string, SpriteInfoGroup> s_groups = new(StringComparer.Ordinal)
    {
        ["smile"] = new SpriteInfoGroup { tag = "smile", size = 40, width = 1 },
        ["coin"] = new SpriteInfoGroup { tag = "coin", size = 33.3f, width = 0.5f },
    };

    /// <summary>
    /// Uses the overload without a placeholder list; tests that need the placeholders or other link
    /// symbols call GetOutputText directly.
    /// </summary>
    private static (string Text, List<HrefInfo> Links, bool Pictures) Run(string input, float scale = 1)
    {
        var links = new List<HrefInfo>();
        var text = LinkTokens.GetOutputText(input, links, "[", "]", scale, s_groups, out var pictures);
        return (text, links, pictures);
    }

    [Fact]
    public void ALinkTokenShowsItsContentBetweenTheSymbols()
    {
        var (text, links, _) = Run("A[-12#Sword]B");
        Assert.Equal("A[Sword]B", text);
        var link = Assert.Single(links);
        Assert.Equal((12, "Sword", 1, 7), (link.id, link.name, link.startIndex, link.endIndex));
    }

    /// <summary>
    /// A minus sign with digits makes a link; "[#smile]", "[7#smile]" and "[-#coin]" are pictures.
    /// A link's content may hold a bracketed prefix, as "[-3#[神工]Blade]" does. The lowest int is
    /// accepted as an id although its positive form does not fit an int, while a larger number
    /// leaves the token as typed. Once the input itself holds the transparent colour tag, new
    /// pictures are not wrapped in it again.
    /// </summary>
    [Theory]
    [InlineData("[#smile]", 1.5f, "<color=#00000000><quad name=smile size=60 width=1 /></color>")]
    [InlineData("x[7#smile]y", 1f, "x<color=#00000000><quad name=smile size=40 width=1 /></color>y")]
    [InlineData("[-#coin]", 1f, "<color=#00000000><quad name=coin size=33.3 width=0.5 /></color>")]
    [InlineData("[#nosuch] and [#other]", 1f, "[#nosuch] and [#other]")]
    [InlineData("<color=#00000000>x</color>[#smile]", 1f, "<color=#00000000>x</color><quad name=smile size=40 width=1 />")]
    [InlineData("", 1f, "")]
    [InlineData("a<quad name=q size=9 width=1 />b", 1f, "a<color=#00000000><quad name=q size=9 width=1 /></color>b")]
    [InlineData("<quad name=q size=9 width=1 />[-5#Axe]", 1f, "<color=#00000000><quad name=q size=9 width=1 /></color>[Axe]")]
    [InlineData("plain text", 1f, "plain text")]
    [InlineData("[-99999999999#Big] stays", 1f, "[-99999999999#Big] stays")]
    [InlineData("[-99999999999#Big][-3#Ok]", 1f, "[-99999999999#Big][Ok]")]
    [InlineData("[-3#[神工]Blade]", 1f, "[[神工]Blade]")]
    [InlineData("[-2147483648#Min]", 1f, "[Min]")]
    [InlineData("[-1#unclosed", 1f, "[-1#unclosed")]
    // Pictures in turn and repeated: each keeps its own tag, whatever was written just before it.
    [InlineData("[#smile][#coin][#smile][#smile]", 1f, "<color=#00000000><quad name=smile size=40 width=1 /></color><color=#00000000><quad name=coin size=33.3 width=0.5 /></color>"
        + "<color=#00000000><quad name=smile size=40 width=1 /></color><color=#00000000><quad name=smile size=40 width=1 /></color>")]
    [InlineData("[#smile][#smile]", 0.5f, "<color=#00000000><quad name=smile size=20 width=1 /></color><color=#00000000><quad name=smile size=20 width=1 /></color>")]
    public void TokensBecomeTheirShownForm(string input, float scale, string expected) => Assert.Equal(expected, Run(input, scale).Text);

    // Pieces that make near-misses of both patterns: stray brackets and signs, the gear prefix, numbers
    // with points and percent signs, other digits, line feeds.
    private static readonly string[] s_pieces =
    [
        "[", "]", "#", "-", "1", "23", "[-", "[#", "[神工]", "x", " ", "\n", "٣", ".", "%", "<quad name=", " size=",
        " width=", " />", "9.5", ".5", "5.", "7%", "a b", "<", ">", "[-12#Sword]", "<quad name=q size=9 width=1 />",
    ];

    /// <summary>
    /// Fixed seeds make a failing text come up again on the next run.
    /// </summary>
    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void TheScannersFindWhatThePatternsFind(int seed)
    {
        var random = new Random(seed);
        for (int n = 0; n < 3000; n++)
        {
            var sb = new System.Text.StringBuilder();
            // Joins 1 to 13 pieces, since the upper bound of Next is exclusive; short texts of
            // fragments hit the edges of the patterns often.
            for (int k = random.Next(1, 14); k > 0; k--) sb.Append(s_pieces[random.Next(s_pieces.Length)]);
            var text = sb.ToString();
            // Position and length must both agree, so a scanner that finds the right token but
            // ends it too early or too late fails as well.
            Assert.Equal(Matches(LinkTokens.s_ImageRegex, text), Scanned(text, LinkTokens.NextToken));
            Assert.Equal(Matches(LinkTokens._inputTagRegex, text), Scanned(text, LinkTokens.NextQuad));
        }
    }

    /// <summary>
    /// A delegate type of its own, because a span cannot be a type argument of Func and the
    /// scanners also return through out parameters.
    /// </summary>
    private delegate bool Scanner(ReadOnlySpan<char> text, int from, out int index, out int length);

    private static List<(int, int)> Matches(System.Text.RegularExpressions.Regex regex, string text) =>
        regex.Matches(text).Select(m => (m.Index, m.Length)).ToList();

    /// <summary>
    /// Searches on from the end of each find, as Regex.Matches does, so the two lists line up. A
    /// find must not be empty, or the loop would stay where it is.
    /// </summary>
    private static List<(int, int)> Scanned(string text, Scanner next)
    {
        var found = new List<(int, int)>();
        for (int at = 0; next(text, at, out int index, out int length); at = index + length) found.Add((index, length));
        return found;
    }

    [Fact]
    public void EqualLinksGetTheirOwnPlaces()
    {
        var (text, links, _) = Run("[-1#Shop] or [-2#Shop]");
        Assert.Equal("[Shop] or [Shop]", text);
        // "[Shop]" is 6 long and " or " 4, so the second link starts at 10. Looking its words up
        // in the text would have found the first link again.
        Assert.Equal([(1, 0, 5), (2, 10, 15)], links.Select(l => (l.id, l.startIndex, l.endIndex)));
    }

    /// <summary>
    /// Each link's range is where its own token stood, whatever else in the line reads the same: the same words
    /// typed as plain text, an equal link, pictures and colour tags wrapped or inserted before it.
    /// </summary>
    [Theory]
    [InlineData("[Sword] then [-12#Sword]", "[", "]", "13-19")]
    [InlineData("Sword [-1#Sword]", "", "", "6-10")]
    [InlineData("【Sword】[-1#Sword]", "【", "】", "7-13")]
    [InlineData("[-1#Shop][-2#Shop]", "[", "]", "0-5 6-11")]
    [InlineData("[-1#A] mid [-2#B]", "[", "]", "0-2 8-10")]
    [InlineData("[#smile][-5#Gem]", "[", "]", "60-64")]
    [InlineData("<color=#00000000>[Gem]</color>[-5#Gem]", "[", "]", "30-34")]
    [InlineData("<quad name=q size=9 width=1 />[Gem][-5#Gem]", "[", "]", "60-64")]
    [InlineData("[Gem]<quad name=q size=9 width=1 />[#smile][Gem][-5#Gem]x", "[", "]", "125-129")]
    [InlineData("[-1#Gem]<quad name=q size=9 width=1 />[-2#Gem]", "[", "]", "0-4 60-64")]
    // A picture tag inside the link is wrapped with it: the range still covers the link's own characters.
    [InlineData("[-1#<quad name=q size=9 width=1 />]", "[", "]", "0-56")]
    public void EachLinkKeepsItsOwnRange(string input, string left, string right, string ranges)
    {
        // The prefilled numbers come from the wrapping: the colour tags add 17 + 8 characters
        // around a quad, so the 35 characters of the smile's tag become 60 and the 30 of the "q"
        // tag become 55. In "[#smile][-5#Gem]" the link therefore covers 60 to 64.
        var links = new List<HrefInfo>();
        var text = LinkTokens.GetOutputText(input, links, left, right, 1, s_groups, out _, []);
        // Turns "0-5 6-11" into the pairs (0, 5) and (6, 11), one for each link in order.
        var expected = ranges.Split(' ').Select(r => r.Split('-')).Select(r => (int.Parse(r[0]), int.Parse(r[1])));
        Assert.Equal(expected, links.Select(l => (l.startIndex, l.endIndex)));
        // A name holding a picture tag is left out, because the shown text has that tag wrapped in
        // colour and no longer equals the name. The + 1 is there because endIndex is inclusive.
        foreach (var l in links.Where(l => !l.name.Contains('<')))
            Assert.Equal(left + l.name + right, text[l.startIndex..(l.endIndex + 1)]);
    }

    [Fact]
    public void LinkPlacesFollowTheWrappedPictures()
    {
        var (text, links, pictures) = Run("[#smile][-5#Gem]");
        Assert.True(pictures);
        var link = Assert.Single(links);
        Assert.Equal("[Gem]", text.Substring(link.startIndex, link.endIndex - link.startIndex + 1));
    }

    [Fact]
    public void QuadsAreFoundWithTheirSizes()
    {
        var text = Run("a[#smile]b[#coin]", 1.5f).Text;
        var quads = new List<(int, string, float)>();
        // Reads the tags out of the finished text, so the sizes are the scaled ones: 40 × 1.5 = 60
        // and 33.3 × 1.5 = 49.95.
        LinkTokens.Quads(text, quads);
        Assert.Equal(["smile", "coin"], quads.Select(q => q.Item2));
        Assert.Equal(60, quads[0].Item3);
        Assert.Equal(49.95f, quads[1].Item3, 3);
    }

    /// <summary>
    /// The last size and width in the tag are its real ones, and earlier look-alikes belong to the
    /// name: "a size=x size=20" gives the name "a size=x" and size 20. A percent sign after a
    /// number is dropped, so 12% reads as 12.
    /// </summary>
    [Theory]
    [InlineData("<quad name=a size=x size=20 width=1 />", 0, "a size=x", 20f)]
    [InlineData("ab<quad name=b width=3 size=7 width=2.5 />", 2, "b width=3", 7f)]
    [InlineData("<quad name=c size=12% width=1 /><quad name= size=1 width=1 />", 0, "c", 12f)]
    public void AQuadsNameIsAllBeforeItsLastSizeAndWidth(string text, int index, string name, float size)
    {
        var quads = new List<(int Index, string Name, float Size)>();
        LinkTokens.Quads(text, quads);
        Assert.Equal((index, name, size), quads[0]);
    }

    /// <summary>The placeholders handed back by a set are those a separate read of its result finds.</summary>
    [Theory]
    [InlineData("[#smile]x[#coin]")]
    [InlineData("a<quad name=q size=9 width=1 />b[#smile]")]
    [InlineData("<color=#00000000>x</color>[#smile]<quad name=q size=9 width=2 />")]
    [InlineData("<quad name=<quad name=a size=1 width=1 /> size=2 width=3 />")]
    [InlineData("<quad name=a b size=5% width=1 /><quad name=c size=x width=1 />")]
    [InlineData("[-5#Axe] no pictures")]
    [InlineData("[-7#Axe][#smile] [#nosuch] [#coin]，[#smile]")]
    [InlineData("<color=red>[-7#Axe]</color>[#coin][-8#[神工]Bow]")]
    [InlineData("")]
    public void TheSetsPlaceholdersMatchAReadOfItsResult(string input)
    {
        var quads = new List<(int Index, string Name, float Size)>();
        // The placeholders are collected while the text is built; they must equal a fresh read in
        // index, name and size, even for nested or malformed tags.
        var text = LinkTokens.GetOutputText(input, [], "[", "]", 1.5f, s_groups, out _, quads);
        var read = new List<(int Index, string Name, float Size)>();
        LinkTokens.Quads(text, read);
        Assert.Equal(read, quads);
    }
}

/// <summary>The process-wide table of picture groups.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LinkImageManagerTests
{
    /// <summary>
    /// Both groups share the tag "heart", so the single sprite of the second shows that it replaced
    /// the pair of the first. An unknown or null tag gives an empty result, not an error.
    /// </summary>
    [Fact]
    public void TheManagerPublishesItsGroupsAndTheLastTagWins()
    {
        var asset = new SpriteAsset
        {
            listSpriteGroup =
            [
                new SpriteInfoGroup { tag = "heart", spritegroups = [new SpriteInfo(), new SpriteInfo()] },
                new SpriteInfoGroup { tag = "heart", spritegroups = [new SpriteInfo()] },
            ],
        };
        // The table outlives the test, so it is cleared even when an assertion throws.
        try
        {
            LinkImageManager.Register(asset, null);
            Assert.True(LinkImageManager.HasSprites());
            Assert.Single(LinkImageManager.LoadSprites("heart"));
            Assert.Empty(LinkImageManager.LoadSprites("nosuch"));
            Assert.Empty(LinkImageManager.LoadSprites(null));
        }
        finally
        {
            LinkImageManager.Register(null, null);
        }
        Assert.False(LinkImageManager.HasSprites());
    }

    [Fact]
    public void AnAssetLookedForAheadIsNotLookedForAgainWhenTheManagerWakes()
    {
        using var host = new HeadlessHost();
        _ = host.LogCapture;
        var go = new SceneObject("Links");
        // Inactive before the component is added, so that the manager does not wake until the
        // lookup ahead has run.
        go.Activate(false);
        var links = go.Add<LinkImageManager>();
        links.spriteAssetPath = "Assets/Res/ui/none/missing.asset";
        var steps = links.PrepareAhead();
        // The work is done step by step as the enumerator advances, so it has to be run to its end
        // before the object wakes.
        while (steps.MoveNext()) { }
        go.Activate(true);
        // The lookup ahead logs the missing asset once; a second search on waking would log it
        // again and fail Single.
        Assert.Single(host.LogCapture.Entries, e => e.Message.Contains("the sprite asset Assets/Res/ui/none/missing.asset was not found", StringComparison.Ordinal));
        Assert.False(LinkImageManager.HasSprites());
    }
}
