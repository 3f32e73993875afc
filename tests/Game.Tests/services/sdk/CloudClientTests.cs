/*
 * Checks how the cloud client signs, sends and reads requests, with time supplied by a clock that
 * the tests move by hand. Signatures are compared with fixed values and with a plain recomputation
 * from sorted parameters or one-shot hashes, so keys or orders kept between calls can't change a
 * result unnoticed. Tests that need a peer start a loopback one holding the secret for the test
 * id, and read back what it accepted, refused and received. The scripts' translation reads its
 * endpoint and credentials from static settings, which its tests fill first and empty at the end.
 */
using System.Text;
using Brivo;
using Game.Services.Sdk;
using VarnelCloud.Common;
using VarnelCloud.Common.Http;
using VarnelCloud.Common.Profile;
using VarnelCloud.Rusk.V20180321;
using VarnelCloud.Rusk.V20180321.Models;

namespace Game.Tests.Services.Sdk;

/// <summary>A clock that only moves when told; its timers fire as it passes them.</summary>
public sealed class ManualTimeProvider(DateTimeOffset start) : TimeProvider
{
    /// <summary>
    /// Guards both m_now and m_timers. The nested timers take this same lock through their owner,
    /// so a due time is computed and listed against one consistent moment.
    /// </summary>
    private readonly object m_lock = new();
    private readonly List<Timer> m_timers = new();
    private DateTimeOffset m_now = start;

    public override DateTimeOffset GetUtcNow()
    {
        lock (m_lock) return m_now;
    }

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>
    /// Lets a test wait until the code on another thread has armed its timer before moving the
    /// clock.
    /// </summary>
    public int Timers
    {
        get { lock (m_lock) return m_timers.Count; }
    }

    public void Advance(TimeSpan by)
    {
        // Due timers are collected under the lock but fired after it is released, so a callback
        // that waits for another thread using this clock doesn't deadlock. They fire in the order
        // they were armed, not by due time.
        List<Timer> due;
        lock (m_lock)
        {
            m_now += by;
            // The bound is inclusive: a timer armed for 60 seconds fires after advances of 59 and
            // 1. ToList takes a copy, because the next line removes from the list being searched.
            due = m_timers.Where(t => t.Due <= m_now).ToList();
            foreach (var t in due) m_timers.Remove(t);
        }
        foreach (var t in due) t.Fire();
    }

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var t = new Timer(this, callback, state);
        // Arming goes through Change, so a new timer and a rearmed one follow the same path.
        t.Change(dueTime, period);
        return t;
    }

    private sealed class Timer(ManualTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public DateTimeOffset Due;

        public void Fire() => callback(state);

        /// <summary>
        /// The period is ignored, so each arming fires at most once. A zero due time doesn't fire
        /// here either; it waits for the next Advance.
        /// </summary>
        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            lock (owner.m_lock)
            {
                // Removing first keeps a rearmed timer from being listed twice, and is all that an
                // infinite due time needs to disarm it.
                owner.m_timers.Remove(this);
                if (dueTime == Timeout.InfiniteTimeSpan) return true;
                Due = owner.m_now + dueTime;
                owner.m_timers.Add(this);
            }
            return true;
        }

        public void Dispose()
        {
            // A timer that Advance has already taken out as due still fires after this, since
            // Advance works from its own copy.
            lock (owner.m_lock) owner.m_timers.Remove(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}

/// <summary>The cloud client's two signing schemes, its answer checks and the scripts' translation, against a loopback peer.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CloudClientTests
{
    private const string Id = "AKIDEXAMPLE";
    private const string Key = "secret";
    /// <summary>
    /// 2023-11-14 22:13:20 UTC, which is where the date in the expected credential scope comes
    /// from.
    /// </summary>
    private static readonly DateTimeOffset At = DateTimeOffset.FromUnixTimeSeconds(1700000000);

    /// <summary>
    /// A null signMethod leaves the profile's default in place, while an empty string is handed on
    /// as a value of its own; the two lead to different schemes.
    /// </summary>
    private static RuskClient Client(string host, string? signMethod = null, string key = Key, string region = "ap-example", string protocol = "http://")
    {
        var profile = signMethod is null ? new ClientProfile() : new ClientProfile(signMethod);
        profile.HttpProfile.Endpoint = host;
        profile.HttpProfile.Protocol = protocol;
        return new RuskClient(new Credential { SecretId = Id, SecretKey = key }, region, profile);
    }

    /// <summary>
    /// ProjectId is set to 0 on purpose: a set zero is sent, whereas properties left unset don't
    /// appear in the parameters or the JSON.
    /// </summary>
    private static TextTranslateRequest Hello() => new() { SourceText = "hello world", Source = "auto", Target = "en", ProjectId = 0 };

    [Fact]
    public void TheOlderSchemeSignsTheSortedParameters()
    {
        var c = Client("tmt.example.com", protocol: "https://");
        // Time and nonce are both part of the signed text, so they must be pinned for the
        // signature to be a constant.
        c.Clock = new ManualTimeProvider(At);
        c.Nonce = () => 12345;
        var param = c.BuildParam(Hello(), "TextTranslate");
        // The signature can't cover itself, so it is taken out before the signed text is rebuilt.
        var sorted = new SortedDictionary<string, string>(param.Where(p => p.Key != "Signature").ToDictionary(), StringComparer.Ordinal);
        // The signed text joins method, host and path with the sorted pairs, and the values stay
        // unescaped: the space in "hello world" is signed as a space.
        Assert.Equal("POSTtmt.example.com/?Action=TextTranslate&Nonce=12345&ProjectId=0&Region=ap-example&RequestClient=SDK_NET_3.0.609&SecretId=AKIDEXAMPLE&SignatureMethod=HmacSHA256&Source=auto&SourceText=hello world&Target=en&Timestamp=1700000000&Version=2018-03-21",
            SignHelper.MakeSignPlainText(sorted, "POST", "tmt.example.com", "/"));
        Assert.Equal("9zkLsia77z989yXOprIjv2SWuwVz6T1516OfwDrW4+Q=", param["Signature"]);
        // The table itself keeps the order in which it was built, with Signature last; sorting
        // applies to the signed text, not to what is sent.
        Assert.Equal(["SourceText", "Source", "Target", "ProjectId", "Action", "RequestClient", "Nonce", "Timestamp", "Version", "SecretId", "Region", "SignatureMethod", "Signature"], param.Keys);
        var body = HttpConnection.AppendQuery(new StringBuilder(), param);
        // Escaping happens when the body is written: the space becomes "+", and the signature's
        // own "+" and "=" become %2B and %3D.
        Assert.StartsWith("SourceText=hello+world&Source=auto&", body);
        Assert.EndsWith("&Signature=9zkLsia77z989yXOprIjv2SWuwVz6T1516OfwDrW4%2BQ%3D", body);
    }

    public static TheoryData<string, string[]> KeySets => new()
    {
        { "the game's request", ["SourceText", "Source", "Target", "ProjectId", "Action", "RequestClient", "Nonce", "Timestamp", "Version", "SecretId", "Region", "SignatureMethod"] },
        { "keys alike in their first four characters", ["Sourcez", "Source", "Sour", "SourceText", "Sou", "S", "Sourc", "SourceA"] },
        { "case, digits and the end of the alphabet", ["b", "B", "a", "A", "Z", "z", "_", "0", "~", "aa", "aA"] },
        { "characters past ASCII and zeros", ["\u00e9t\u00e9", "e", "\u0000", "\u0000\u0000", "a\u0000", "a", "\uffff", "\u4e2d\u6587", "\ud83d\ude00", ""] },
        { "more pairs than fit on the stack", Enumerable.Range(0, 70).Select(i => "Item." + (i * 37 % 70) + ".Name").ToArray() },
    };

    [Theory]
    [MemberData(nameof(KeySets))]
    public void TheOlderSchemeSignsAnyTableInOrdinalKeyOrder(string what, string[] keys)
    {
        var param = keys.Select((k, i) => (k, i)).ToDictionary(p => p.k, p => "v" + p.i + (p.i % 3 == 0 ? " \u00fc&=" : ""));
        var sorted = new SortedDictionary<string, string>(param, StringComparer.Ordinal);
        foreach (var method in new[] { ClientProfile.SIGN_SHA256, ClientProfile.SIGN_SHA1 })
        {
            var expected = SignHelper.Sign(Key, SignHelper.MakeSignPlainText(sorted, "POST", "tmt.example.com", "/"), method);
            // SignParams gets the unsorted table and has to sort it itself; the expected value
            // comes from the separately sorted text. Assert.True is used so that a failure names
            // the case and the method.
            Assert.True(expected == SignHelper.SignParams(param, "POST", "tmt.example.com", "/", Key, method), what + " " + method);
        }
    }

    private static readonly string[] s_gameKeys = ["SourceText", "Source", "Target", "ProjectId", "Action", "RequestClient", "Nonce", "Timestamp", "Version", "SecretId", "Region", "SignatureMethod"];

    /// <summary>
    /// Each row changes something a kept key or key order might wrongly be reused for: the secret,
    /// the order, the count, or the identity of the strings. The copied keys are equal but are
    /// different objects, so a comparison by reference doesn't match them. In the last row 7 and
    /// 300 share no factor, which keeps the 300 names distinct.
    /// </summary>
    public static TheoryData<string, string[], string> SecondSignings => new()
    {
        { "the same table again", s_gameKeys, Key },
        { "another secret", s_gameKeys, "another secret" },
        { "a secret longer than the stack holds", s_gameKeys, new string('k', 300) + "\u00e9" },
        { "the same keys in another order", s_gameKeys.Reverse().ToArray(), Key },
        { "equal keys in strings of their own", s_gameKeys.Select(k => new string(k.AsSpan())).ToArray(), Key },
        { "one key more", [.. s_gameKeys, "Token"], Key },
        { "one key fewer", s_gameKeys[..^1], Key },
        { "a text longer than a thread keeps", Enumerable.Range(0, 300).Select(i => "Long.Parameter.Name." + (i * 7 % 300)).ToArray(), Key },
    };

    /// <summary>A thread keeps its prepared key and the last table's key order; whatever changes, each signature stays the plain one.</summary>
    [Theory]
    [MemberData(nameof(SecondSignings))]
    public void SigningAfterAnotherTableStillSignsThePlainText(string what, string[] keys, string secret)
    {
        // Values are numbered by position, so the same keys in another order also carry other
        // values, and a wrong pairing changes the signature.
        static Dictionary<string, string> Table(string[] keys) => keys.Select((k, i) => (k, i)).ToDictionary(p => p.k, p => "v" + p.i + (p.i % 4 == 0 ? " \u00fc&=" : ""));
        void Check(Dictionary<string, string> param, string key, string method)
        {
            var plain = SignHelper.Sign(key, SignHelper.MakeSignPlainText(new SortedDictionary<string, string>(param, StringComparer.Ordinal), "POST", "tmt.example.com", "/"), method);
            Assert.True(plain == SignHelper.SignParams(param, "POST", "tmt.example.com", "/", key, method), what + " " + method);
        }
        var first = Table(s_gameKeys);
        var second = Table(keys);
        // The calls run first, second, first, second on one thread for each method. The second
        // round therefore signs the first table right after the other one, which catches state
        // left behind in either direction.
        foreach (var method in new[] { ClientProfile.SIGN_SHA256, ClientProfile.SIGN_SHA1 })
            for (int round = 0; round < 2; round++)
            {
                Check(first, Key, method);
                Check(second, secret, method);
            }
    }

    [Fact]
    public void ThreadsSigningWithTheirOwnSecretsAtOnceEachSignPlainly()
    {
        // The nonce isn't pinned here, so the plain signature has to be recomputed from each
        // table's own parameters.
        var clients = new[] { Key, "second secret", "third" }.Select(k => Client("tmt.example.com", key: k)).ToArray();
        var wrong = 0;
        // Successive indexes use different clients, so a pool thread can meet a secret other than
        // the one it last signed with. Mismatches are counted with Interlocked and asserted after
        // the loop.
        Parallel.For(0, 300, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i =>
        {
            var c = clients[i % clients.Length];
            var param = c.BuildParam(Hello(), "TextTranslate");
            var signature = param["Signature"];
            param.Remove("Signature");
            var plain = SignHelper.Sign(c.Credential.SecretKey!, SignHelper.MakeSignPlainText(new SortedDictionary<string, string>(param, StringComparer.Ordinal), "POST", "tmt.example.com", "/"), ClientProfile.SIGN_SHA256);
            if (plain != signature) Interlocked.Increment(ref wrong);
        });
        Assert.Equal(0, wrong);
    }

    [Fact]
    public void NoncesAreEvenDrawsBelowTheLargestInteger()
    {
        var c = Client("tmt.example.com");
        var seen = new HashSet<int>();
        int high = 0;
        const int Draws = 20_000; // many blocks of random bytes
        for (int i = 0; i < Draws; i++)
        {
            int n = c.Nonce();
            // int.MaxValue itself is excluded, the same range as Random.Next().
            Assert.InRange(n, 0, int.MaxValue - 1);
            seen.Add(n);
            // 1 << 30 is the middle of the range, so about half of the draws should lie at or
            // above it.
            if (n >= 1 << 30) high++;
        }
        // Among 20,000 draws from about 2^31 values roughly 0.1 repeats are expected by chance, so
        // up to four are let pass. The 45 to 55 percent band below means 9,000 to 11,000 high
        // draws, far wider than chance needs (one standard deviation is about 71).
        Assert.True(seen.Count > Draws - 5, "repeated nonces: " + (Draws - seen.Count));
        Assert.InRange(high, Draws * 45 / 100, Draws * 55 / 100);
        int[] other = [];
        // A second thread must not replay the first one's sequence. Join comes before the array is
        // read, so its contents are complete; one chance match is tolerated.
        var thread = new Thread(() => other = Enumerable.Range(0, 64).Select(_ => c.Nonce()).ToArray());
        thread.Start();
        thread.Join();
        Assert.True(other.Count(seen.Contains) < 2, "another thread drew the same nonces");
    }

    [Fact]
    public void TheCurrentSchemeDerivesItsKeyFromDateAndService()
    {
        // The service name "tmt" in the credential scope is the first label of this host, and the
        // date is the clock's UTC day.
        var c = Client("tmt.example.com", ClientProfile.SIGN_Trosk3SHA256, protocol: "https://");
        c.Clock = new ManualTimeProvider(At);
        var payload = c.BuildRequestPayload(Hello());
        Assert.Equal("{\"SourceText\":\"hello world\",\"Source\":\"auto\",\"Target\":\"en\",\"ProjectId\":0}", payload);
        var h = c.BuildHeaders(c.BuildContentType(), payload, c.BuildCanonicalQueryString(Hello()));
        // The scope repeats the date and service that went into the key, and the signed header
        // list names just content-type and host, so the X-Trosk headers aren't covered by the
        // signature.
        Assert.Equal("Trosk3-HMAC-SHA256 Credential=AKIDEXAMPLE/2023-11-14/tmt/trosk3_request, SignedHeaders=content-type;host, Signature=7c387a0c65f98c40274973b226963b7d34e12197db37fafa188c4d799644753f", h["Authorization"]);
        Assert.Equal(["Authorization", "Host", "Content-Type", "X-Trosk-Timestamp", "X-Trosk-Version", "X-Trosk-Region", "X-Trosk-RequestClient", "X-Trosk-Language"], h.Keys);
        Assert.Equal(("application/json", "1700000000", "zh-CN"), (h["Content-Type"], h["X-Trosk-Timestamp"], h["X-Trosk-Language"]));
        Assert.Equal("a439beacb3a7e98b5a5e775a769e31d751a8f74f8f0ab1ffcdf49d46f0650470", SignHelper.SHA256Hex(payload));
    }

    /// <summary>The header scheme's signature as its algorithm states it, with one-shot hashes and no kept keys.</summary>
    private static string PlainHeaderSignature(string secret, string host, string payload, DateTimeOffset at)
    {
        // The key comes first and the text second; swapping them would still compile in many hash
        // helpers but gives another result.
        static byte[] Mac(byte[] key, string text) => System.Security.Cryptography.HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(text));
        // UTC and the invariant culture keep the day independent of the machine's time zone and
        // calendar.
        var date = at.UtcDateTime.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
        var service = host.Split('.')[0];
        // The lines are method, path, an empty query, the two headers, a blank line, the signed
        // header names and the payload hash. The content type is signed with "; charset=utf-8"
        // even when BuildHeaders is handed plain "application/json".
        var canonical = "POST\n/\n\ncontent-type:application/json; charset=utf-8\nhost:" + host + "\n\ncontent-type;host\n" + SignHelper.SHA256Hex(payload);
        var toSign = "Trosk3-HMAC-SHA256\n" + at.ToUnixTimeSeconds() + "\n" + date + "/" + service + "/trosk3_request\n" + SignHelper.SHA256Hex(canonical);
        // The chain runs from the inside out: the prefixed secret keys the date, that result keys
        // the service, and that one keys the closing word. The derived key thus stays the same for
        // a whole UTC day per secret and service, whatever the payload.
        var key = Mac(Mac(Mac(Encoding.UTF8.GetBytes("Trosk3" + secret), date), service), "trosk3_request");
        return Convert.ToHexStringLower(Mac(key, toSign));
    }

    [Theory]
    [InlineData("the same request again", Key, 0, "tmt.example.com")]
    [InlineData("the next day", Key, 1, "tmt.example.com")]
    [InlineData("another secret", "another secret", 0, "tmt.example.com")]
    [InlineData("another service", Key, 0, "cvm.example.com")]
    [InlineData("all of them", "another secret", 400, "cvm.example.com")]
    public void TheKeyOfTheDayFollowsTheSecretDateAndService(string what, string secret, int days, string host)
    {
        // Both clients share one clock, so moving it changes the day for each of them.
        var clock = new ManualTimeProvider(At);
        RuskClient Make(string key, string h)
        {
            var c = Client(h, ClientProfile.SIGN_Trosk3SHA256, key: key);
            c.Clock = clock;
            return c;
        }
        var first = Make(Key, "tmt.example.com");
        var second = Make(secret, host);
        var payload = first.BuildRequestPayload(Hello());
        // "SignedHeaders=" doesn't contain "Signature=", so the split yields two pieces and the
        // second is the bare hex signature.
        string Signature(RuskClient c) => c.BuildHeaders("application/json", payload, "")["Authorization"].Split("Signature=")[1];
        for (int round = 0; round < 2; round++)
        {
            // In the second round this moves the clock backwards to At, so the first client must
            // return to the earlier day's key after the second has signed with a later one.
            clock.Advance(At - clock.GetUtcNow());
            Assert.True(PlainHeaderSignature(Key, "tmt.example.com", payload, At) == Signature(first), what + ": first");
            // The extra second in round two changes the timestamp but not the date, so the same
            // derived key must give a new signature. With 400 days the date becomes 2024-12-18.
            clock.Advance(TimeSpan.FromDays(days) + TimeSpan.FromSeconds(round));
            Assert.True(PlainHeaderSignature(secret, host, payload, clock.GetUtcNow()) == Signature(second), what + ": second");
        }
    }

    /// <summary>
    /// HmacSHA1 and the default (null) sign in the form; an empty name or one in the wrong case,
    /// such as "hmacsha256", ends up with the header scheme instead of an error.
    /// </summary>
    [Theory]
    [InlineData(null, "form")]
    [InlineData("HmacSHA1", "form")]
    [InlineData("Trosk3-HMAC-SHA256", "header")]
    [InlineData("", "header")]
    [InlineData("hmacsha256", "header")]
    public void TheProfileChoosesTheSchemeAndThePeerAcceptsBoth(string? signMethod, string scheme)
    {
        using var peer = new LoopbackCloudPeer(new() { [Id] = Key });
        using var host = new Engine.HeadlessHost();
        var r = Client(peer.Host, signMethod).TextTranslateSync(new TextTranslateRequest { SourceText = "a b&c=d ü", Source = "auto", Target = "fr", ProjectId = 0 });
        Assert.Equal("[fr] a b&c=d ü", r.TargetText);
        Assert.Equal("req-1", r.RequestId);
        Assert.Equal(scheme, peer.LastScheme);
        Assert.Equal((1, 0), (peer.Accepted, peer.Refused));
        // In the form body the space is "+", "&" is %26, "=" is %3D and "ü" is its two UTF-8
        // bytes. The peer sees two spaces after the header scheme's name, where the string from
        // BuildHeaders has one.
        if (scheme == "form") Assert.Contains("SourceText=a+b%26c%3Dd+%C3%BC&", peer.LastBody);
        else Assert.Contains("Trosk3-HMAC-SHA256  Credential=", peer.LastAuthorization);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("Trosk3-HMAC-SHA256")]
    public void ASignatureThePeerRecomputesDifferentlyIsRefused(string? signMethod)
    {
        using var peer = new LoopbackCloudPeer(new() { [Id] = Key });
        using var host = new Engine.HeadlessHost();
        // The peer knows the id but holds another secret, so its recomputed signature differs. The
        // blocking call wraps the failure in an AggregateException, and the SDK's exception is its
        // single inner one.
        var ex = Assert.Throws<AggregateException>(() => Client(peer.Host, signMethod, key: "not the secret").TextTranslateSync(Hello()));
        var inner = Assert.IsType<VarnelCloudSDKException>(Assert.Single(ex.InnerExceptions));
        Assert.Equal("code:AuthFailure.SignatureFailure message:The provided credentials could not be validated. ", inner.Message);
        Assert.Equal("req-refused", inner.RequestId);
        // The text uses a full-width colon and joins the request id without a space; both are
        // matched exactly.
        Assert.Equal("message\uFF1A" + inner.Message + " requestIdreq-refused", inner.ToString());
        Assert.Equal((0, 1), (peer.Accepted, peer.Refused));
    }

    [Fact]
    public void OnlyGetAndPostInTheirOwnCaseAreSent()
    {
        // A connection failure would carry a different message, so the expected text shows that
        // the method name was rejected first.
        var c = Client("127.0.0.1:1");
        c.Profile.HttpProfile.ReqMethod = "get";
        var ex = Assert.Throws<AggregateException>(() => c.TextTranslateSync(Hello()));
        Assert.Equal("Method only support (GET, POST)", ex.InnerException!.Message);
    }

    [Theory]
    [InlineData("{\"Response\":{\"TargetText\":\"x\"}}", null)]
    [InlineData("not json", "JsonException")]
    [InlineData("{\"Other\":1}", "VarnelCloudSDKException")]
    [InlineData("{\"Response\":null}", "VarnelCloudSDKException")]
    [InlineData("{\"Response\":{\"Error\":\"text\"}}", "VarnelCloudSDKException")]
    [InlineData("{\"Response\":{\"Error\":{\"Code\":\"A\",\"Message\":\"B\"},\"RequestId\":\"r\"}}", "VarnelCloudSDKException")]
    public void AnswersAreCheckedBeforeTheyAreRead(string body, string? error)
    {
        // An Error that is a plain string is refused just like an Error object, and so is a null
        // or absent Response.
        var ex = Record.Exception(() => AbstractClient.CheckAnswer(body));
        // The parser may throw a type derived from JsonException, whose own name would differ, so
        // the whole family is mapped to one name.
        Assert.Equal(error, ex is System.Text.Json.JsonException ? "JsonException" : ex?.GetType().Name);
    }

    /// <summary>
    /// HttpStatusCode in current .NET names 429 and 308, but these rows expect the bare digits, so
    /// its ToString can't simply stand in for StatusName.
    /// </summary>
    [Theory]
    [InlineData(429, "429")]
    [InlineData(500, "InternalServerError")]
    [InlineData(413, "RequestEntityTooLarge")]
    [InlineData(307, "TemporaryRedirect")]
    [InlineData(308, "308")]
    public void StatusNamesAreTheClassicPhrases(int status, string name) => Assert.Equal(name, AbstractClient.StatusName(status));

    [Fact]
    public void RecordsFlattenInOrderWithNormalisedKeys()
    {
        var map = new Dictionary<string, string>();
        // List items become keys with an index counted from 0, and the unset properties leave no
        // entry.
        new TextTranslateBatchRequest { Source = "auto", SourceTextList = ["a", "b", "c"] }.ToMap(map, "");
        Assert.Equal(["Source", "SourceTextList.0", "SourceTextList.1", "SourceTextList.2"], map.Keys);
        map.Clear();
        // A set zero and a set empty string are both written; being unset is what drops a
        // property, not being empty.
        new ImageRecord { Value = [new ItemValue { X = 0, SourceText = "" }] }.ToMap(map, "");
        Assert.Equal(new Dictionary<string, string> { ["Value.0.SourceText"] = "", ["Value.0.X"] = "0" }, map);
        map.Clear();
        new TextTranslateRequest { SourceText = "t" }.ToMap(map, "");
        Assert.Equal(["SourceText"], map.Keys);
        // The map isn't cleared here, so SourceText is already present: ToMap adds and throws on a
        // duplicate key instead of overwriting it.
        Assert.Throws<ArgumentException>(() => new TextTranslateRequest { SourceText = "again" }.ToMap(map, ""));
        Assert.Equal("{\"SourceTextList\":[\"a\",\"b\",\"c\"]}", Client("h").BuildRequestPayload(new TextTranslateBatchRequest { SourceTextList = ["a", "b", "c"] }));
    }

    [Fact]
    public void APooledClientServesForThreeHundredSeconds()
    {
        using var host = new Engine.HeadlessHost();
        var clock = new ManualTimeProvider(At);
        // The random path makes the proxy address unique, so the pool can't return a client that
        // another test left there.
        var proxy = "http://127.0.0.1:9/" + Guid.NewGuid();
        var first = HttpConnection.GetClient(proxy, clock);
        // The limit is inclusive: at exactly 300 seconds the client is still reused, and one
        // millisecond later it is replaced.
        clock.Advance(TimeSpan.FromSeconds(300));
        Assert.Same(first, HttpConnection.GetClient(proxy, clock));
        clock.Advance(TimeSpan.FromMilliseconds(1));
        Assert.NotSame(first, HttpConnection.GetClient(proxy, clock));
    }

    /// <summary>
    /// Replaces the whole static table, so keys from an earlier test don't linger.
    /// </summary>
    private static void Settings(string endpoint) => BrivoSettings.Values = new()
    {
        ["translate_endpoint"] = endpoint, ["translate_secret_id"] = Id, ["translate_secret_key"] = Key,
    };

    [Fact]
    public void TheScriptsTranslationReturnsTheTextOrTheError()
    {
        using var peer = new LoopbackCloudPeer(new() { [Id] = Key });
        using var host = new Engine.HeadlessHost();
        Settings("http://" + peer.Host);
        Assert.Equal("[en] hello", Game.Util.MyUtils.VarnelTranslationResult("ap-example", "en", "hello"));
        Assert.Equal("form", peer.LastScheme);
        Assert.DoesNotContain("Token=", peer.LastBody);
        Assert.DoesNotContain("Language=", peer.LastBody);

        // The peer is closed early to make the next call fail. The using statement disposes it
        // again at the end, so its Dispose must accept a second call.
        peer.Dispose();
        // The failure comes back as text for the script to show, not as an exception.
        var down = Game.Util.MyUtils.VarnelTranslationResult("ap-example", "en", "hello");
        Assert.StartsWith("Translation Error: ", down);
        Assert.Contains("The request with exception: ", down);
        BrivoSettings.Values = new();
    }

    /// <summary>A context that never runs what is posted to it: a call that needed it would never finish.</summary>
    private sealed class StuckContext : SynchronizationContext
    {
        /// <summary>
        /// Counts Post and Send alike, with Interlocked because either may be called from several
        /// threads.
        /// </summary>
        public int Posts;
        public override void Post(SendOrPostCallback d, object? state) => Interlocked.Increment(ref Posts);
        public override void Send(SendOrPostCallback d, object? state) => Interlocked.Increment(ref Posts);
    }

    [Fact]
    public void TheBlockingFormTimesOutAfterSixtySecondsUnderASynchronisationContext()
    {
        using var peer = new LoopbackCloudPeer(new() { [Id] = Key }) { Silent = true };
        using var host = new Engine.HeadlessHost();
        Settings("http://" + peer.Host);
        var clock = new ManualTimeProvider(DateTimeOffset.UtcNow);
        string? result = null;
        var context = new StuckContext();
        // The call blocks, so it gets a thread of its own, and the stuck context is installed on
        // that thread alone.
        var caller = new Thread(() =>
        {
            SynchronizationContext.SetSynchronizationContext(context);
            result = VarnelTranslation.Translate("r", "en", "hello", clock);
        });
        caller.Start();
        // The timer must be armed before the clock moves. Armed later, its due time would count
        // from the advanced time and the 60 seconds below wouldn't reach it.
        Assert.True(SpinWait.SpinUntil(() => clock.Timers > 0, 10_000));
        clock.Advance(TimeSpan.FromSeconds(59));
        // At 59 seconds the call must still be blocked; the 300 ms of real time give a premature
        // return the chance to show.
        Assert.False(caller.Join(300));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(caller.Join(10_000));
        Assert.StartsWith("Translation Error: ", result);
        Assert.Contains("The request with exception: ", result);
        // No continuation went through the caller's context, which is what lets the blocking form
        // finish there.
        Assert.Equal(0, context.Posts);
        BrivoSettings.Values = new();
    }
}
