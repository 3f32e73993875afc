/*
 * Checks what the host does around the frame loop: quitting and saving, focus, the text overlay,
 * the device id, and which world the static engine classes speak for. Those statics answer for the
 * host made last, so the tests create a HeadlessHost before using them and dispose of it through
 * using.
 */
using Engine;

namespace Engine.Tests.Platform;

public sealed class HostTests
{
    private sealed class QuitProbe : Behaviour
    {
        /// <summary>
        /// Focus is a running balance, up for gained and down for lost, so one loss leaves -1.
        /// </summary>
        public int Quits, Focus;
        protected override void OnAppQuit() => Quits++;
        protected override void OnAppFocus(bool focused) => Focus += focused ? 1 : -1;
    }

    [Fact]
    public void QuitHooksRunOnceAndSaveTheSettings()
    {
        var dir = Directory.CreateTempSubdirectory("host-").FullName;
        try
        {
            QuitProbe probe;
            int quitEvents = 0;
            // The inner block ends the host before the checks and before the folder is deleted, so
            // whatever is written on disposal is already on disk.
            using (var host = new HeadlessHost(new HostConfig { PersistentDataPath = dir }))
            {
                probe = new SceneObject("q").Add<QuitProbe>();
                App.Quitting += () => quitEvents++;
                host.SetFocus(false);
                Assert.Equal(-1, probe.Focus);
                Assert.False(App.IsFocused);
                SettingsStore.SetInt("x", 1);
                App.Quit();
                host.Run(maxFrames: 100);
                // Quit was asked for before Run, so the loop ends without a single frame.
                Assert.Equal(0, host.FrameCount);
                host.RaiseQuit();
            }
            // Run, RaiseQuit and Dispose have all happened by now, and the hook and the event
            // still count one call.
            Assert.Equal(1, probe.Quits);
            Assert.Equal(1, quitEvents);
            Assert.True(File.Exists(Path.Combine(dir, "settings.json")));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void TheOverlayKeepsLinesByIdInFirstSetOrder()
    {
        using var host = new HeadlessHost();
        TextOverlay.SetLine("title", "Updating");
        TextOverlay.SetLine("progress", "10%");
        // Setting a known id replaces its text in place, so the line stays first.
        TextOverlay.SetLine("title", "Checking");
        Assert.Equal(["Checking", "10%"], TextOverlay.Lines);
        TextOverlay.RemoveLine("title");
        Assert.Equal(["10%"], TextOverlay.Lines);
    }

    [Fact]
    public void TwoHostsOnOneThreadEachKeepTheirOwnWorld()
    {
        using var a = new HeadlessHost();
        var inA = new SceneObject("only-in-a");
        using (var b = new HeadlessHost())
        {
            Assert.Null(SceneObject.FindByName("only-in-a"));
            b.Step(3);
            Assert.Equal(3, GameTime.FrameCount);
        }
        // Disposing of the inner host hands the statics back to the outer one, with its objects
        // and its frame count of 0 untouched.
        Assert.Same(inA, SceneObject.FindByName("only-in-a"));
        Assert.Equal(0, GameTime.FrameCount);
    }

    [Fact]
    public void TheDeviceIdIsMadeOnceAndKept()
    {
        using var host = new HeadlessHost();
        var id = Device.UniqueId;
        Assert.Equal(32, id.Length);
        Assert.Equal(id, Device.UniqueId);
    }
}
