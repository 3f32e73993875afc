/*
 * Checks AllSDKManager, which forwards calls by method name to PlatformBridge.CurrentActivity and
 * gives fixed answers when there is none. Tests that need a device install an Activity with a
 * table of answers and then read which calls it received. The others cover the parsing of the
 * login text, a host setting, and a QR code that is drawn into a widget and read back through
 * DeviceCamera. The manager, the bridge and the camera frame are shared state, so they are reset
 * around each test.
 */
using Engine;
using Game.Core;
using Game.Services;
using ZXing;

namespace Game.Tests.Services;

/// <summary>The channel SDK's door: the login text, calls through the device's activity, the split package and QR codes.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ChannelSdkBridgeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public ChannelSdkBridgeTests() => AllSDKManager.ResetForTests();

    /// <summary>
    /// Clears the shared state while the host still exists; the host goes last. Without the null
    /// frame a later test could find a camera picture it never showed.
    /// </summary>
    public void Dispose()
    {
        AllSDKManager.ResetForTests();
        PlatformBridge.Reset();
        DeviceCamera.ShowFrame(null);
        m_host.Dispose();
    }

    // A device side that answers from a table by method name (a missing one throws) and records each call.
    private sealed class Activity(Dictionary<string, object?> answers) : IPlatformObject
    {
        public readonly List<string> Calls = [];

        public object? Call(string method, params object?[] args)
        {
            // Recorded before the answer is looked up, so a call that throws is in the list too.
            Calls.Add(args.Length > 0 ? method + " " + string.Join(",", args) : method);
            // A key with a null value is a method that exists and returns nothing, a stored
            // exception is thrown, and only an absent key counts as a missing method.
            return answers.TryGetValue(method, out var a) ? a is Exception e ? throw e : a : throw new MissingMethodException(method);
        }
    }

    /// <summary>
    /// The fields are separated by # and read by position: id, token, expiry. A number that can't
    /// be parsed becomes 0, spaces round it are accepted, an empty token stays empty, and fields
    /// after the third are ignored. The channel is 1 in each case.
    /// </summary>
    [Theory]
    [InlineData("123#tok#456", 123L, "tok", 456L)]
    [InlineData("x#tok#456", 0L, "tok", 456L)]
    [InlineData(" -7 ##9#more#fields", -7L, "", 9L)]
    [InlineData("1#t#never", 1L, "t", 0L)]
    public void TheLoginTextBecomesTheChannelLogin(string text, long openId, string token, long expiry)
    {
        AllSDKManager.Instance.AllSDKManagerLogin(text);
        var login = AllSDKManager.Instance.channelLoginData!;
        Assert.Equal((openId, token, expiry, 1u), (login.Openid, login.Token, login.Expiredtime, login.Channel));
    }

    [Theory]
    [InlineData("review.example.test")]
    [InlineData("")]
    public void TheStoreReviewHostIsTheEditionsSetting(string host)
    {
        // The settings are static, so the earlier values are put back in the finally block even if
        // the assertion fails. An empty host stands for a missing key, which must give an empty
        // string and not null.
        var saved = Brivo.BrivoSettings.Values;
        try
        {
            Brivo.BrivoSettings.Values = host.Length > 0 ? new() { ["audit_base_app_host"] = host } : new();
            Assert.Equal(host, AllSDKManager.Instance.GetIosBaseAppIpWhenAudit());
        }
        finally
        {
            Brivo.BrivoSettings.Values = saved;
        }
    }

    [Fact]
    public void TheSampleEditionNamesAStoreReviewHost()
    {
        var path = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content", Brivo.BrivoSettings.SettingsFile);
        var values = Brivo.BrivoSettings.Parse(File.ReadAllBytes(path));
        // A missing key gives null here, so both an absent and an empty setting fail the test.
        Assert.False(string.IsNullOrEmpty(values.GetValueOrDefault("audit_base_app_host")));
    }

    [Fact]
    public void AccountCallsGoToTheActivityByNameAndItsFailuresReachTheCaller()
    {
        var activity = new Activity(new() { ["login"] = null, ["pay"] = null, ["GetOrvaneAPPID"] = "studio-7" });
        PlatformBridge.CurrentActivity = activity;
        var sdk = AllSDKManager.Instance;
        sdk.Login();
        sdk.Pay("{order}");
        Assert.Equal("studio-7", sdk.GetOrvaneAPPID());
        Assert.Equal(["login", "pay {order}", "GetOrvaneAPPID"], activity.Calls);
        // ExitGame is not in the table, so the activity throws, and the exception must come
        // through the manager unchanged.
        Assert.Throws<MissingMethodException>(() => sdk.ExitGame());
    }

    /// <summary>
    /// No activity is set, so these are the manager's own answers. Both download checks say
    /// finished, which keeps a caller from waiting for a package that will not come.
    /// </summary>
    [Fact]
    public void OnTheDesktopTheCallsAnswerAsABuildWithoutTheChannelSdk()
    {
        var sdk = AllSDKManager.Instance;
        sdk.Login();
        sdk.SubmitExtraData("role");
        Assert.Equal("", sdk.GetOrvaneAPPID());
        Assert.True(sdk.IsLeBianDownloadFinished());
        Assert.True(sdk.IsLebianTwiceloadFinished());
        Assert.Equal(("0000", false, false), (sdk.GetOrvaneUUID(), sdk.IsShowActIOS("1"), sdk.CanLoginWithQrcodePC()));
        sdk.Init();
        sdk.TrackEnterGame(1, "u", "s", "r");
    }

    /// <summary>
    /// One query has a stored failure and the others have no entry, so an activity that is asked
    /// throws either way. Unlike the account calls above, these failures are swallowed and turned
    /// into finished, unknown or 0.
    /// </summary>
    [Fact]
    public void FailedSplitPackageQueriesFallBackToFinishedAndOpenNothing()
    {
        var activity = new Activity(new() { ["IsLeBianDownloadFinished"] = new InvalidOperationException("sdk gone") });
        PlatformBridge.CurrentActivity = activity;
        var sdk = AllSDKManager.Instance;

        Assert.True(sdk.IsLeBianDownloadFinished());
        Assert.Equal(AllSDKManager.LeBianStateUnknown, sdk.GetLeBianDownloadState());
        Assert.Equal((0L, 0L), (sdk.GetLeBianFenBaoTotalSize(), sdk.GetLeBianFenBaoGotSize()));
        sdk.OpenLeBianBackgroundDownload();
        Assert.DoesNotContain("OpenLeBianDownload", activity.Calls);
        sdk.CloseLeBianBackgroundDownload();
        // Without the split package the second load is finished without asking.
        Assert.True(sdk.IsLebianTwiceloadFinished());
        Assert.DoesNotContain("IsTwloadFinished", activity.Calls);
    }

    [Fact]
    public void AQrCodeDrawnIntoAWidgetIsSquareAndTheCameraReadsItBack()
    {
        var rect = UiRect.CreateObject("Qr");
        rect.SizeDelta = new System.Numerics.Vector2(300, 200);
        var qr = rect.Object.Add<TextureImage>();
        AllSDKManager.Instance.CreateQRCode(qr, "login:abc-123");
        // The widget is 300 by 200 but the texture is 300 by 300, so the shorter side does not
        // limit the code.
        Assert.Equal((300, 300), (qr.Texture!.Width, qr.Texture.Height));

        var seen = new List<(EventDef, object)>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_SCAN_QRCODE_START, a => seen.Add((EventDef.EVENT_SCAN_QRCODE_START, a[0])));
        EventMgr.Instance.RegistListener(EventDef.EVENT_SCAN_QRCODE_SUCCESS, a => seen.Add((EventDef.EVENT_SCAN_QRCODE_SUCCESS, a[0])));
        var viewRect = UiRect.CreateObject("Camera");
        viewRect.SizeDelta = new System.Numerics.Vector2(300, 300);
        var view = viewRect.Object.Add<TextureImage>();
        // Without a camera frame the initialisation throws before it raises the start event, which
        // is why the list must still be empty.
        Assert.Throws<InvalidOperationException>(() => AllSDKManager.Instance.DeviceInit(view));
        Assert.Empty(seen);

        DeviceCamera.ShowFrame(qr.Texture);
        AllSDKManager.Instance.DeviceInit(view);
        // The start event carries the live camera picture, and Single also proves that it was
        // raised once. ScanQRCode accepts that object only: the drawn texture shows the same code
        // but is refused.
        var live = seen.Single().Item2;
        Assert.Throws<ArgumentException>(() => AllSDKManager.Instance.ScanQRCode(qr.Texture));
        AllSDKManager.Instance.ScanQRCode(live);
        Assert.Equal("login:abc-123", Assert.IsType<Result>(seen[1].Item2).Text);
    }
}
