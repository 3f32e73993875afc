/*
 * Tests screenshot capture to a PNG file and the small device functions of MyUtils. Each test gets
 * its own persistent folder under the temp path, set in the constructor and deleted in Dispose. A
 * capture is finished by later frames, so the tests step the host before they look at the file and
 * at the share event. Listeners are removed in finally blocks because the event manager is shared.
 */
using Engine;
using Game.Core;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsScreenshotTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "shots-" + Guid.NewGuid().ToString("N"));

    public MyUtilsScreenshotTests() => MyUtils.PersistentDataPath = m_root;

    public void Dispose()
    {
        MyUtils.PersistentDataPath = null;
        m_host.Dispose();
        // The folder exists only if a capture wrote into it, so tests that write nothing must skip
        // the delete.
        if (Directory.Exists(m_root)) Directory.Delete(m_root, true);
    }

    [Fact]
    public void CaptureWritesA24BitPngAndAnnouncesItOnce()
    {
        ScreenFrame.Current.Clear(64, 48, new Color(1, 0, 0));
        var events = new List<object[]>();
        EventDelegate listener = args => events.Add(args);
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_SHARE_FILE_PATH, listener);
        try
        {
            // The 20 by 10 region starting at (2, 3) lies inside the 64 by 48 frame. The target
            // folder does not exist yet, so the capture has to create it.
            MyUtils.DoCaptureScreenshot(2, 3, 20, 10, "shot.png", m_root + "/new/folder/");
            // The call itself announces nothing; the event comes only once frames have run.
            Assert.Empty(events);
            m_host.Step(3);
            var file = Path.Combine(m_root, "new/folder/shot.png");
            var img = PngCodec.Decode(File.ReadAllBytes(file));
            Assert.Equal((20, 10, 3), (img.Width, img.Height, img.Channels));
            // With three channels per pixel the first three bytes are one whole pixel, the red of
            // the cleared frame.
            Assert.Equal(new byte[] { 255, 0, 0 }, img.Pixels[..3]);
            var e = Assert.Single(events);
            Assert.Equal(new object[] { file, "shot.png", 0 }, e);
        }
        finally { EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_SHARE_FILE_PATH, listener); }
    }

    [Fact]
    public void CaptureOutsideThePersistentFolderIsRefused()
    {
        var events = 0;
        EventDelegate listener = _ => events++;
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_SHARE_FILE_PATH, listener);
        try
        {
            // A name of its own, so a file another program left beside the folder cannot be taken for the capture.
            var name = "escaped-" + Guid.NewGuid().ToString("N") + ".png";
            // "../" leads out of the persistent folder, so the capture must leave neither an event
            // nor a file.
            MyUtils.DoCaptureScreenshot(0, 0, 4, 4, name, "../");
            m_host.Step(3);
            Assert.Equal(0, events);
            Assert.False(File.Exists(Path.Combine(m_root, "..", name)));
        }
        finally { EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_SHARE_FILE_PATH, listener); }
    }

    [Fact]
    public void DeviceStandIns()
    {
        Assert.Equal(-1f, MyUtils.GetScreenBrightness());
        MyUtils.SetScreenBrightness(0.3f);
        Assert.Equal(0.3f, MyUtils.GetScreenBrightness());
        // Puts back the -1 that a reader sees before any brightness has been set.
        MyUtils.SetScreenBrightness(-1);
        MyUtils.CopyContentToPasteboard("hi");
        Assert.Equal("hi", MyUtils.LastPasteboardText);
        // There is no assertion here: the test passes if the call returns without throwing.
        MyUtils.TriggerImpactHaptic((EnumHapticType)7);
    }
}
