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
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("input-script", () => s_corpus.Select(Encoding.UTF8.GetBytes), input =>
        {
            var script = InputScript.Parse(input, out var error);
            if (script is null && error.Length == 0) throw new InvalidOperationException("a refused script gave no reason");
            if (script is { Steps.Count: > InputScript.MaxSteps }) throw new InvalidOperationException("a script over the step bound was read");
            foreach (var step in script?.Steps ?? [])
                if (step.Kind == InputStepKind.Screenshot && step.Argument != Path.GetFileName(step.Argument))
                    throw new InvalidOperationException("a screenshot name with a folder was read");
        })
        {
            TestInputs = 1500,
            MaxLength = 4096,
            Tokens = [.. JsonTargets.JsonTokens, "\"click\":"u8.ToArray(), "\"waitFrames\":"u8.ToArray(), "\"screenshot\":\"../a.png\""u8.ToArray(), "\"key\":\"Enter\""u8.ToArray()],
        };
    }
}
