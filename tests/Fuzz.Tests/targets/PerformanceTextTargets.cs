using System.Text;
using Game.Render;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The custom performance settings text a player's local settings keep: eight comma-separated integers read over a
/// level's values. It must never throw, a switch is on only for 1, and a text with fewer fields keeps the rest.
/// </summary>
public sealed class PerformanceTextTargets : IFuzzTargets
{
    private static IEnumerable<byte[]> Corpus()
    {
        yield return "3,30,1,1,1,1,1,1"u8.ToArray();
        yield return "0,0,0,0,0,0,0,0"u8.ToArray();
        yield return "1,15"u8.ToArray();
        yield return ",,,,,,,,,"u8.ToArray();
        yield return "-2147483648,99999999999,x,2,1, 1,1 ,1"u8.ToArray();
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("performance-custom-text", Corpus, Feed)
        {
            TestInputs = 3000,
            MaxLength = 256,
            Tokens = [","u8.ToArray(), "1"u8.ToArray(), "-"u8.ToArray(), "0"u8.ToArray()],
        };
    }

    private static void Feed(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        var info = new CustomPerformanceInfo { ShaderLevel = 7, ScreenAvatarMaxNum = 8, MSAAQuality = 9, EnablePP = true, EnableDOF = true, EnableBlur = true, EnableBloom = true, EnableHDR = true };
        int fields = info.ReadSettingsText(text);
        int parts = text.Length == 0 ? 0 : text.Split(',').Length;
        if (fields != Math.Min(parts, 8)) throw new InvalidOperationException($"\"{text}\" read as {fields} fields");
        if (parts < 8 && info.EnableHDR != true) throw new InvalidOperationException($"\"{text}\" lost the level's HDR switch");
        if (parts < 1 && info.ShaderLevel != 7) throw new InvalidOperationException($"\"{text}\" changed the shader level");
        // What is written reads back the same.
        var again = new CustomPerformanceInfo();
        again.ReadSettingsText(info.ToSettingsText());
        if (again.ToSettingsText() != info.ToSettingsText()) throw new InvalidOperationException($"\"{info.ToSettingsText()}\" does not read back");
    }
}
