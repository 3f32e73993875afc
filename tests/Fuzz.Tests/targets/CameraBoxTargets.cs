/*
 * Splits the input into a property dictionary, hands it to CameraBoxInfo.TryRead as a map entity,
 * and checks two rules on the answer. Any input may be refused, but a broken rule throws and so
 * fails the target.
 */
using System.Text;
using Game.Cameras;
using Game.Config;

namespace Fuzz.Tests.Targets;

/// <summary>
/// Camera box records: a map entity's props as text lines "name=value" (the last line the task condition),
/// read as the box manager reads a "CameraBox" entity.
/// </summary>
public sealed class CameraBoxTargets : IFuzzTargets
{
    private static byte[] Lines(params string[] lines) => Encoding.UTF8.GetBytes(string.Join('\n', lines));

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("camera-box-record",
            () =>
            [
                Lines("ScaleX=6", "ScaleY=4", "ScaleZ=6", "TargetEntityID=9", "TaskCheck=0"),
                Lines("ScaleX=12.5", "ScaleY=3", "ScaleZ=8", "TargetEntityID=70001", "TaskCheck=0;1001,4;1002,5"),
                Lines("ScaleX=1", "ScaleY=1", "ScaleZ=1", "TargetEntityID=-3", "TaskCheck=-2;7,0"),
            ],
            input =>
            {
                var props = new Dictionary<string, string>();
                foreach (var line in Encoding.UTF8.GetString(input).Split('\n'))
                {
                    int eq = line.IndexOf('=');
                    // Only the first '=' splits, so "a=b=c" gives "a" the value "b=c". Lines with
                    // no '=' or an empty name are dropped, and a repeated name keeps its last
                    // value.
                    if (eq > 0) props[line[..eq]] = line[(eq + 1)..];
                }
                var info = CameraBoxInfo.TryRead(new MapEntity { ID = 1, Props = props }, out var error);
                // Exactly one of the two must come back: a record with an empty error, or null
                // with a reason.
                if (info is null == (error.Length == 0)) throw new InvalidOperationException("a record was refused without a reason, or read with one");
                // Reads the stored condition again, because TryRead must not accept text that
                // TryReadTaskCheck later refuses.
                if (info is not null && !CameraBox.TryReadTaskCheck(info.TaskCheck, out _, out _, out _))
                    throw new InvalidOperationException("an accepted record holds a task condition that does not read");
            })
        {
            TestInputs = 2000,
            MaxLength = 512,
            Tokens = [";"u8.ToArray(), ","u8.ToArray(), "="u8.ToArray(), "\n"u8.ToArray(), "TaskCheck="u8.ToArray(), "NaN"u8.ToArray(), "1e39"u8.ToArray(), "-2147483649"u8.ToArray()],
        };
    }
}
