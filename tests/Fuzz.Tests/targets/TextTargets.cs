using System.Text;
using Game.Util;

namespace Fuzz.Tests.Targets;

/// <summary>The text helpers that read numbers, times, colours and vectors out of server, table and user text.</summary>
public sealed class TextTargets : IFuzzTargets
{
    private static readonly string[] Texts =
    [
        "30;8;*;*;1", "0;0;0;0;", "1.2.3.4", "10.0.0.1", "（1，2.5，-3）", "(1,2.5,-3)", "(4,5)", "[1];[2];[3]", "1,2,3",
        "FF000080", "ff0000", "0xFFAA33", "2.5", "0", "-1.5e3", "00:01:02", "Name_01", "abc def",
    ];

    /// <summary>Calls whose documented answer to a malformed text is a format error.</summary>
    private static void Refusable(Action call)
    {
        try
        {
            call();
        }
        catch (FormatException)
        {
        }
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("text-helpers", () => Texts.Select(t => Encoding.UTF8.GetBytes(t)), input =>
        {
            var s = Encoding.UTF8.GetString(input);
            Refusable(() => MyUtils.GetTotalSecondsInWeek(s));
            Refusable(() => MyUtils.EnsureConfigFloatValueNotZero(s, 1f));
            Refusable(() => MyUtils.HexToColor(s, 0.5f));
            Refusable(() => MyUtils.GetVector3(s));
            Refusable(() => MyUtils.StringToVector3(s));
            Refusable(() => MyUtils.StringToVector2(s));
            MyUtils.Compare4StopsVersion(s, "1.2.3.4");
            MyUtils.SplitToInt(s, ';');
            MyUtils.SplitToInt(s, ',');
            MyUtils.IsValidStrArrToIntArr(s.Split(','));
            MyUtils.StringToColor(s);
            MyUtils.GetHashCode(s);
            NumberText.TryInt(s, out _);
            NumberText.TryUInt(s, out _);
            NumberText.TryFloat(s, out _);
            Refusable(() => NumberText.Int(s, "fuzz"));
            Refusable(() => NumberText.UInt(s, "fuzz"));
            Refusable(() => NumberText.ULong(s, "fuzz"));
            Refusable(() => NumberText.Byte(s, "fuzz"));
            Refusable(() => NumberText.Float(s, "fuzz"));
        })
        {
            TestInputs = 5000,
            MaxLength = 256,
            Tokens = ["99999999999".Select(c => (byte)c).ToArray(), ";"u8.ToArray(), "."u8.ToArray(), "（"u8.ToArray(), "，"u8.ToArray(), "e"u8.ToArray()],
        };

        // Colour texts, as scripts and light keys hand them in: a text taken as a colour is six or eight hex digits
        // and nothing else; seeded with the spaces and NUL bytes the pair parser let through.
        yield return new FuzzTarget("colour-texts", () => new[] { "FF000080", "ff0000", "FF 000", "FF000\0", "FF0000 8", "FF0000A", " F0000" }.Select(t => Encoding.UTF8.GetBytes(t)), input =>
        {
            var text = Encoding.UTF8.GetString(input);
            bool colour = text.Length is 6 or 8 && text.All(char.IsAsciiHexDigit);
            bool taken;
            try
            {
                MyUtils.HexToColor(text, 0.5f);
                taken = true;
            }
            catch (FormatException)
            {
                taken = false;
            }
            if (taken != colour) throw new InvalidOperationException($"\"{text}\" {(taken ? "was taken as" : "was refused as")} a colour");
            var light = Game.Render.Environment.EnvironmentManager.ParseSelfParam(Game.Render.Environment.EnvirmonmentParam.Type.LightColor, text);
            if ((light != null) != colour) throw new InvalidOperationException($"\"{text}\" as a light colour: {light}");
        })
        { TestInputs = 2000, MaxLength = 16, Tokens = [" "u8.ToArray(), "\0"u8.ToArray(), "#"u8.ToArray(), "0x"u8.ToArray(), "\t"u8.ToArray()] };
    }
}
