/*
 * Runs the script-facing SDK requests end to end: Lua calls MyUtils, the request reaches a
 * StudioPeer on loopback, and the answer returns to a Lua table that records it. Scripts must run
 * first, since Run uses the environment it stores, and a test sets its answers by path before
 * sending. Answers then steps the host until the callbacks have arrived. Other tests call the
 * pair-list, escape, digest, RSA and picture helpers directly.
 */
using Engine;
using Game.Tests.Core.Lua;
using Game.Util;
using Ravel;

namespace Game.Tests.Util;

/// <summary>The scripts' requests to the studio's SDK service, against a peer on loopback that keeps what came off the wire.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class StudioRequestTests : IDisposable
{
    private readonly LuaManagerFixture fx = new();
    /// <summary>
    /// The peer's tasks read this plain dictionary, so each test fills it before it sends a
    /// request.
    /// </summary>
    private readonly Dictionary<string, (int, string)> m_answers = new();
    private readonly StudioPeer m_peer;
    private LuaEnv? m_env;

    public StudioRequestTests()
    {
        // A path without a set answer gets 404 and an empty body.
        m_peer = new StudioPeer(path => m_answers.TryGetValue(path, out var a) ? a : (404, ""));
    }

    public void Dispose()
    {
        m_peer.Dispose();
        fx.Dispose();
    }

    // The scripts' side: a table whose method records every answer it gets.
    private LuaEnv Scripts()
    {
        // Studio is a global so that later chunks can reach it. Its methods use the colon form, so
        // the callback must be given the table itself as first argument.
        fx.Write("GameMain.lua", """
            Studio = { got = {} }
            function Studio:OnAnswer(answer, extra) self.got[#self.got + 1] = { answer, extra } end
            function Studio:Fails(answer, extra) error("the script broke") end
            return {}
            """);
        return m_env = fx.Start().GetRavelEnv()!;
    }

    private object[] Run(string lua) => m_env!.DoString(lua)!;

    /// <summary>
    /// Waits up to 600 steps for the expected number of callbacks, then runs three more frames and
    /// counts again, so that a surplus callback shows up in the result. Lua tables count from 1,
    /// hence i + 1.
    /// </summary>
    private (string Answer, string Extra)[] Answers(int expected)
    {
        fx.Host.StepUntil(() => Convert.ToInt32(Run("return #Studio.got")[0]) >= expected, 600);
        fx.Host.Step(3);
        int n = Convert.ToInt32(Run("return #Studio.got")[0]);
        var got = new (string, string)[n];
        for (int i = 0; i < n; i++)
        {
            var r = Run($"return Studio.got[{i + 1}][1], Studio.got[{i + 1}][2]");
            got[i] = ((string)r[0]!, (string)r[1]!);
        }
        return got;
    }

    private string Url(string path) => m_peer.Url(path);

    [Fact]
    public void ARawPostTravelsEscapedAsJsonWithItsHeadersAndItsAnswerIsUnescaped()
    {
        Scripts();
        m_answers["/raw"] = (200, "{\"name\":\"\\u4e2d\\/x\"}");
        // Headers are written as name^value items joined by bars. The third piece of
        // X-Id^7^dropped is ignored, as the header check below shows.
        Run($"CS.MyUtils.OrvaneSDKPostRaw('{Url("/raw")}', 'X-Sign^abc|X-Id^7^dropped', '{{\"k\":\"a b\"}}', Studio, 'OnAnswer')");

        Assert.Equal([("{\"name\":\"中/x\"}", "")], Answers(1));
        var request = Assert.Single(m_peer.Requests);
        Assert.Equal("POST", request.Method);
        // Percent escapes use lower-case hex, and a space becomes %20, not a plus sign.
        Assert.Equal("%7b%22k%22%3a%22a%20b%22%7d", request.Body);
        Assert.StartsWith("application/json", request.Headers["Content-Type"]);
        Assert.Equal("abc", request.Headers["X-Sign"]);
        Assert.Equal("7", request.Headers["X-Id"]);
    }

    [Theory]
    [InlineData(200, "[\"\\u4e2d\"]", "[\"\\u4e2d\"]")]   // not an object: handed over as it came
    [InlineData(200, "", "")]
    [InlineData(500, "{\"error\":1}", "")]              // an HTTP error answers the empty text
    [InlineData(200, "{\"bad\":\"\\q\"}", "{\"bad\":\"\\q\"}")] // a malformed escape: the raw text rather than no answer
    public void AFormPostCarriesItsFieldsInOrderAndItsExtraText(int status, string body, string expected)
    {
        Scripts();
        m_answers["/form"] = (status, body);
        Run($"CS.MyUtils.OrvaneSDKPostForm('{Url("/form")}', '', 'a^1|b^x y&z', Studio, 'OnAnswer', 'ex')");

        // The extra text comes back with every row, the HTTP error included, so a script can match
        // an answer to its request.
        Assert.Equal([(expected, "ex")], Answers(1));
        var request = Assert.Single(m_peer.Requests);
        // The ampersand inside the value is escaped as %26; left bare it would split off another
        // field.
        Assert.Equal("a=1&b=x%20y%26z", request.Body);
        Assert.StartsWith("application/x-www-form-urlencoded", request.Headers["Content-Type"]);
    }

    [Fact]
    public void APairItemWithoutItsMarkSendsNothingAndCallsNoOne()
    {
        Scripts();
        m_answers["/form"] = (200, "ok");
        using var log = new Engine.LogCapture();
        // The trailing bar leaves an empty last item without its mark, and that stops the whole
        // request even though a^1 is well formed. The next call fails on its header list instead.
        Run($"CS.MyUtils.OrvaneSDKPostForm('{Url("/form")}', '', 'a^1|', Studio, 'OnAnswer', 'ex')");
        Run($"CS.MyUtils.OrvaneSDKPostRaw('{Url("/form")}', 'broken', 'x', Studio, 'OnAnswer')");
        // Answers(0) has nothing to wait for, so these frames give a wrongly sent request time to
        // appear.
        fx.Host.Step(30);

        Assert.Empty(m_peer.Requests);
        Assert.Empty(Answers(0));
        Assert.Equal(2, log.Errors.Count(e => e.Contains("without '^'", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheQrCodeFetchKeepsItsEscapesAndAFailingScriptIsDropped()
    {
        Scripts();
        m_answers["/qr"] = (200, "{\"img\":\"\\u4e2d\"}");
        Run($"CS.MyUtils.QuendalSDKGetQrcode('{Url("/qr")}', Studio, 'OnAnswer')");
        Run($"CS.MyUtils.QuendalSDKGetQrcode('{Url("/qr")}', Studio, 'Fails')");
        Run($"CS.MyUtils.QuendalSDKGetQrcode('{Url("/missing")}', Studio, 'OnAnswer')");

        // Three fetches are sent but only two record anything, since Fails raises before storing.
        // The missing path gives the empty text. Answers can arrive in either order, hence
        // Contains.
        var got = Answers(2);
        Assert.Contains(("{\"img\":\"\\u4e2d\"}", ""), got);
        Assert.Contains(("", ""), got);
        Assert.All(m_peer.Requests, r => Assert.Equal("GET", r.Method));
    }

    /// <summary>
    /// Items split at the bar, and each one at its marks, of which the first two pieces count:
    /// a^1^x gives a=1. An empty text is valid and holds no pairs, and k^ has an empty value.
    /// </summary>
    [Theory]
    [InlineData("a^1|b^2", "a=1;b=2")]
    [InlineData("a^1^x", "a=1")]
    [InlineData("", "")]
    [InlineData("k^", "k=")]
    public void PairLists(string text, string expected)
    {
        Assert.True(MyUtils.TryPairs(text, out var pairs));
        Assert.Equal(expected, string.Join(";", pairs.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// One item without its mark refuses the whole list, also when it is the empty item between two
    /// bars.
    /// </summary>
    [Theory]
    [InlineData("a^1|")]
    [InlineData("a")]
    [InlineData("a^1||b^2")]
    public void PairListsWithAnItemWithoutItsMarkAreRefused(string text) => Assert.False(MyUtils.TryPairs(text, out _));

    /// <summary>
    /// Beyond the JSON escapes, hex, octal and control forms resolve too: octal 101 is 64 + 1 = 65,
    /// the letter A, and \cA is character 1.
    /// </summary>
    [Theory]
    [InlineData("\\u4e2d", "中")]
    [InlineData("\\x41\\101\\7", "AA\a")]
    [InlineData("\\\"\\/\\\\", "\"/\\")]
    [InlineData("\\n\\t\\e\\cA", "\n\t\u001b\u0001")]
    [InlineData("plain", "plain")]
    public void Escapes(string text, string expected)
    {
        Assert.True(MyUtils.TryUnescape(text, out var result));
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// Refused are unknown letters, an underscore, too few or wrong hex digits, a backslash at the
    /// end, and a control escape without a letter.
    /// </summary>
    [Theory]
    [InlineData("\\q")]
    [InlineData("\\_")]
    [InlineData("\\u12")]
    [InlineData("\\xZ1")]
    [InlineData("end\\")]
    [InlineData("\\c1")]
    public void MalformedEscapesAreRefused(string text) => Assert.False(MyUtils.TryUnescape(text, out _));

    [Fact]
    public void Md5IsTheStandardDigestInEitherCase()
    {
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", MyUtils.OrvaneSDKMD5Encry("abc", true));
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", MyUtils.OrvaneSDKMD5Encry("abc", false));
        // The message is compared whole, so the exception must carry no parameter name, which .NET
        // would append to it.
        Assert.Equal("OrvaneSDKMD5Encry fail, error:body is null or empty", Assert.Throws<ArgumentException>(() => MyUtils.OrvaneSDKMD5Encry("", true)).Message);
    }

    /// <summary>
    /// A 1024-bit key works on 128-byte blocks, and padding takes 11 of them, which leaves 117 for
    /// text. One byte more needs a second block, and each block comes out as 256 hex digits.
    /// </summary>
    [Theory]
    [InlineData(117, 1)]
    [InlineData(118, 2)]
    public void RsaCutsTheTextInto117ByteBlocks(int length, int blocks)
    {
        var k = RSAHelperTests.Key1024.Value;
        var hex = MyUtils.OrvaneSDKRSAEncry(new string('a', length), k.PublicB64);
        Assert.Equal(blocks * 256, hex.Length);
        Assert.Equal(hex.ToLowerInvariant(), hex);
    }

    [Fact]
    public void TheServicesEncipheredAnswerOpensWithThePublicKeyAndItsEscapesResolve()
    {
        var k = RSAHelperTests.Key1024.Value;
        // The key roles are turned round here: the private key enciphers and the public key opens.
        // The JSON escapes resolve after deciphering. An empty reply gives the empty text, while
        // an unreadable one throws.
        var reply = RSAHelper.EncryptByPrivateKey("{\"ok\":\"\\u4e2d\"}", k.PrivateB64);
        Assert.Equal("{\"ok\":\"中\"}", MyUtils.OrvaneSDKRSADecry(reply, k.PublicB64));
        Assert.Equal("", MyUtils.OrvaneSDKRSADecry("", k.PublicB64));
        Assert.ThrowsAny<Exception>(() => MyUtils.OrvaneSDKRSADecry("zz", k.PublicB64));
    }

    [Fact]
    public void ABase64PictureShowsInTheWidgetAndTextThatIsNoBase64LeavesItsTexture()
    {
        using var host = new HeadlessHost();
        var rect = UiRect.CreateObject("Qr");
        rect.SizeDelta = new System.Numerics.Vector2(64, 64);
        var image = rect.Object.Add<TextureImage>();
        var png = new Texture2D(3, 2).EncodeToPNG();

        // The data-URI prefix has to be dropped before decoding, as it is not base64.
        MyUtils.Base64ToTexture2D(image, "data:image/png;base64," + Convert.ToBase64String(png));
        var shown = image.Texture;
        Assert.Equal((3, 2), (shown!.Width, shown.Height));
        // Decoding fails before the widget is touched, so the picture shown earlier stays.
        Assert.Throws<FormatException>(() => MyUtils.Base64ToTexture2D(image, "not base64!"));
        Assert.Same(shown, image.Texture);
    }

    [Fact]
    public void TheScriptsReachEveryMemberByItsName()
    {
        var env = Scripts();
        // The request methods are called from Lua above; this checks a call that returns its value
        // straight to the script.
        var r = env.DoString("return CS.MyUtils.OrvaneSDKMD5Encry('abc', false)")!;
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", r[0]);
    }
}
