using Engine;
using Game.Core;

namespace Game.Tests.Core;

public class DebugZephTests
{
    private static string Unique() => "dz-" + Guid.NewGuid().ToString("N");

    [Fact]
    public void TheStringFormsFormatOnlyWhenArgumentsAreGiven()
    {
        using var log = new LogCapture();
        var tag = Unique();

        DebugZeph.Log(tag + " {0} stays");
        DebugZeph.LogWarning(tag + " {1}", "a", "b");
        DebugZeph.LogWarningFormat(tag + " arg {0}", "{braces}");

        Assert.True(log.Contains(tag + " {0} stays"));
        Assert.True(log.Contains(tag + " b"));
        Assert.True(log.Contains(tag + " arg {braces}"));
        Assert.Throws<FormatException>(() => DebugZeph.LogFormat(tag + " {0}"));
    }

    [Fact]
    public void TheOneObjectFormsWriteNothingAndTheContextFormsWrite()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var tag = Unique();
        var marker = new Uri("http://" + tag + "/");
        var context = new SceneObject("ctx");

        DebugZeph.Log((object)marker);
        DebugZeph.LogError((object)marker);
        Assert.False(log.Contains(tag));

        DebugZeph.LogError((object)marker, context);
        var entry = Assert.Single(log.Entries, e => e.Message.Contains(tag));
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Same(context, entry.Context);
    }
}
