using System.Linq.Expressions;
using System.Text;
using Game.Services.Voice;

namespace Fuzz.Tests.Targets;

/// <summary>
/// What the native voice library hands the voice engine: a notice record of any kind in the 2,048-byte poll
/// buffer, decoded and raised to a subscriber on every event (texts, '|' fields, member-voice entries and room
/// lists, lengths beyond the buffers).
/// </summary>
public sealed class VoiceTargets : IFuzzTargets
{
    private static readonly int[] s_kinds = [.. Enumerable.Range(1, 43), 51, 60, 61, 62];

    private static IEnumerable<byte[]> Corpus()
    {
        var pairs = new byte[24];
        for (int i = 0; i < 24; i += 4) pairs[i] = (byte)(i + 1);
        foreach (var kind in s_kinds)
        {
            var data = kind switch
            {
                5 => pairs,
                19 or 22 or 42 => "12|id-7|译文"u8.ToArray(),
                20 or 39 => "0|1|12|id|text"u8.ToArray(),
                32 or 40 => "3|m|s|room"u8.ToArray(),
                11 => [2],
                _ => "data-text"u8.ToArray(),
            };
            yield return TolmarStandIn.Encode(kind, 8193, kind == 5 ? 3 : 1, Encoding.UTF8.GetBytes(kind == 5 ? "r1$2$r2$0$r3$1" : "文本"), data);
        }
        yield return TolmarStandIn.Encode(5, 3, 1, [], pairs);
        yield return TolmarStandIn.Encode(38, 1, 0, [], []);
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("voice-notices", Corpus, Session)
        {
            TestInputs = 3000,
            MaxLength = 2600,
            Tokens = ["|"u8.ToArray(), "$"u8.ToArray(), [0, 8, 0, 0], [0xFF, 0xFF, 0xFF, 0x7F]],
        };
    }

    private static FuzzSession Session()
    {
        var engine = new BrivoVoiceEngine();
        foreach (var ev in typeof(BrivoVoiceEngine).GetEvents())
        {
            var invoke = ev.EventHandlerType!.GetMethod("Invoke")!;
            var args = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType)).ToArray();
            ev.AddEventHandler(engine, Expression.Lambda(ev.EventHandlerType, Expression.Empty(), args).Compile());
        }
        var buffer = new byte[BrivoVoiceEngine.pollBufLen];
        return new FuzzSession(input =>
        {
            // The library writes at most its buffer; what lies beyond the record is what an earlier notice left.
            int n = Math.Min(input.Length, buffer.Length);
            input.AsSpan(0, n).CopyTo(buffer);
            var result = engine.HandleRecord(buffer, input.Length < 4 ? input.Length : buffer.Length);
            if (result is not (ErrorNo.Succ or ErrorNo.PollMsgParseErr)) throw new InvalidOperationException($"decoding answered {result}");
        }, () => { });
    }
}
