/*
 * Checks which DebugZeph overloads write to the engine log, at what level, and whether they treat
 * the text as a format. Each test captures the log and searches it for texts made unique by a
 * fresh guid, so lines written by other code cannot satisfy or break an assertion.
 */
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
        // Braces inside an argument are plain text; only the format string is parsed.
        DebugZeph.LogWarningFormat(tag + " arg {0}", "{braces}");

        Assert.True(log.Contains(tag + " {0} stays"));
        Assert.True(log.Contains(tag + " b"));
        Assert.True(log.Contains(tag + " arg {braces}"));
        // The Format form parses its text even without arguments, so {0} has nothing to refer to
        // and throws.
        Assert.Throws<FormatException>(() => DebugZeph.LogFormat(tag + " {0}"));
    }

    [Fact]
    public void TheOneObjectFormsWriteNothingAndTheContextFormsWrite()
    {
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        var tag = Unique();
        // The tag is in lower case, so it survives as the host part of the address and would show
        // up in the log if the object were written.
        var marker = new Uri("http://" + tag + "/");
        var context = new SceneObject("ctx");

        // The cast selects the overload that takes a single object.
        DebugZeph.Log((object)marker);
        DebugZeph.LogError((object)marker);
        Assert.False(log.Contains(tag));

        DebugZeph.LogError((object)marker, context);
        var entry = Assert.Single(log.Entries, e => e.Message.Contains(tag));
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.Same(context, entry.Context);
    }

    [Theory]
    [InlineData("Log", LogLevel.Info)]
    [InlineData("LogWarning", LogLevel.Warning)]
    [InlineData("LogError", LogLevel.Error)]
    public void OneTextArgumentIsWrittenUnchangedAndOneOtherValueWritesNothingFromLuaAndFromTheHost(string form, LogLevel level)
    {
        using var log = new LogCapture();
        using var env = new Ravel.LuaEnv();
        var fromLua = Unique() + " {0} lua";
        var fromHost = Unique() + " {0} host";
        var marker = Unique();

        // Type.GetType yields null for the unknown name, so Lua passes a text, a number and a nil.
        env.DoString($"CS.DebugZeph.{form}('{fromLua}'); CS.DebugZeph.{form}(5); CS.DebugZeph.{form}(CS.System.Type.GetType('{marker}'))");
        // Asking for the object parameter by reflection makes the string go through that overload
        // as well, where a direct call could bind to another.
        var method = typeof(DebugZeph).GetMethod(form, [typeof(object)])!;
        method.Invoke(null, [fromHost]);
        method.Invoke(null, [new Uri("http://" + marker + "/")]);
        method.Invoke(null, [42]);

        Assert.Equal(level, Assert.Single(log.Entries, e => e.Message == fromLua).Level);
        Assert.Equal(level, Assert.Single(log.Entries, e => e.Message == fromHost).Level);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains(marker) || e.Message == "5" || e.Message == "42");
    }
}
