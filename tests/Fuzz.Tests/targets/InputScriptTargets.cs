/*
 * Checks three readers of text input: recorded input scripts, the log lines a scripted click takes
 * its point from, and the input map. Each target pairs seed inputs with a callback, and the
 * callback reports a broken rule by throwing InvalidOperationException. A refused script or map is
 * a normal outcome as long as the reader gives its reason; for a log line, finding no point is
 * enough.
 */
using System.Text;
using Engine;

namespace Fuzz.Tests.Targets;

/// <summary>Input scripts the client replays (<c>--input-script</c>): a file from outside, read through the shared JSON reader.</summary>
public sealed class InputScriptTargets : IFuzzTargets
{
    private static readonly string[] s_corpus =
    [
        """{"format":"input-script/1","timeout":20,"trace":[131,143,0],"steps":[{"waitPanel":"UILoginPanel"},{"waitFrames":20},{"screenshot":"login.png"},{"click":"UILoginPanel/Account"},{"type":"tester"},{"key":"Tab"},{"waitLog":"event 468","timeout":5}]}""",
        """{"format":"input-script/1","steps":[]}""",
        """{"format":"input-script/1","steps":[{"waitLog":"heaps of monster"},{"clickLogged":"where a tap reaches its ground","timeout":20}]}""",
    ];

    private static readonly string[] s_pointLines =
    [
        "drop: item 20001 of monster 10025 lies at (880, 389) on the screen, where a tap reaches its ground",
        "from (1, 2) to (-3.5, 4.25)",
        "((5,6)) (x, y",
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("input-script", () => s_corpus.Select(Encoding.UTF8.GetBytes), input =>
        {
            var script = InputScript.Parse(input, out var error);
            if (script is null && error.Length == 0) throw new InvalidOperationException("a refused script gave no reason");
            // The pattern does not match a null script, so a refused one passes here and gives the
            // loop below an empty list.
            if (script is { Steps.Count: > InputScript.MaxSteps }) throw new InvalidOperationException("a script over the step bound was read");
            // A screenshot name must equal its own file name part: ../a.png, which one of the
            // tokens holds, has the file name a.png and would throw here if the parser let it
            // through.
            foreach (var step in script?.Steps ?? [])
                if (step.Kind == InputStepKind.Screenshot && step.Argument != Path.GetFileName(step.Argument))
                    throw new InvalidOperationException("a screenshot name with a folder was read");
        })
        {
            TestInputs = 1500,
            MaxLength = 4096,
            Tokens = [.. JsonTargets.JsonTokens, "\"click\":"u8.ToArray(), "\"waitFrames\":"u8.ToArray(), "\"screenshot\":\"../a.png\""u8.ToArray(), "\"key\":\"Enter\""u8.ToArray(),
                "\"clickLogged\":"u8.ToArray()],
        };

        // The point a scripted click reads from a log line: the last "(X, Y)" of plain numbers, or none.
        yield return new FuzzTarget("input-script-logged-point", () => s_pointLines.Select(Encoding.UTF8.GetBytes), input =>
        {
            // A false result is accepted whatever the line holds. A true one must carry two finite
            // numbers, so infinity and NaN both fail.
            if (InputScriptPlayer.TryLastScreenPoint(Encoding.UTF8.GetString(input), out var point)
                && !(float.IsFinite(point.X) && float.IsFinite(point.Y)))
                throw new InvalidOperationException("a point that is no number was read");
        })
        {
            TestInputs = 1500,
            MaxLength = 4096,
            Tokens = ["("u8.ToArray(), ")"u8.ToArray(), ", "u8.ToArray(), "-"u8.ToArray(), "."u8.ToArray(), "1e9"u8.ToArray(), "NaN"u8.ToArray()],
        };

        // The input map (config/input.json), a file a patch may replace: read whole or refused with a reason.
        yield return new FuzzTarget("input-map", InputMapCorpus, input =>
        {
            var map = InputMap.Parse(Encoding.UTF8.GetString(input), out var error);
            if (map is null && error.Length == 0) throw new InvalidOperationException("a refused input map gave no reason");
        })
        {
            TestInputs = 800,
            MaxLength = 4096,
            Tokens = [.. JsonTargets.JsonTokens, "\"buttons\":"u8.ToArray(), "\"axes\":"u8.ToArray(), "\"scale\":"u8.ToArray(), "\"mouse\":"u8.ToArray()],
        };
    }

    private static IEnumerable<byte[]> InputMapCorpus()
    {
        // The path is null when no content root is found, and the file itself may be missing. The
        // built-in map and the small sample are given either way, so the target has seeds without
        // the content.
        var shipped = ContentFiles.Root() is { } root ? Path.Combine(root, "config", "input.json") : null;
        if (shipped is not null && File.Exists(shipped)) yield return File.ReadAllBytes(shipped);
        yield return Encoding.UTF8.GetBytes(InputMap.BuiltIn);
        yield return """{"buttons":{"Fire1":[]},"axes":{"Mouse X":{"mouse":"x","scale":0.1}}}"""u8.ToArray();
    }
}
