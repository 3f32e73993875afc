/*
 * Decodes raw bytes as UTF-8, passes the text to AllSDKManager.LanguageCodeOf and throws when the
 * answer is outside a fixed set, so a language code added there must be added to the set too.
 */
using System.Text;
using Game.Services;

namespace Fuzz.Tests.Targets;

/// <summary>The desktop's locale variables, read as the device language: text from the environment.</summary>
public sealed class LocaleTargets : IFuzzTargets
{
    private static readonly HashSet<string> s_codes = ["", "chs", "cht", "en", "kor", "jap", "tha", "vie", "ind", "mal"];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("device-locale",
            () => new[] { "en_US.UTF-8", "zh_CN.GB18030", "zh-Hant-TW", "ja_JP@euro", "C", "th_TH.TIS-620" }.Select(Encoding.UTF8.GetBytes),
            input =>
            {
                // GetString turns malformed UTF-8 into U+FFFD and does not throw, so stray bytes
                // still reach the lookup.
                var code = AllSDKManager.LanguageCodeOf(Encoding.UTF8.GetString(input));
                if (!s_codes.Contains(code)) throw new InvalidOperationException($"the locale gave the unknown code \"{code}\"");
            })
        { TestInputs = 2000, MaxLength = 256, Tokens = ["_"u8.ToArray(), "."u8.ToArray(), "@"u8.ToArray(), "-"u8.ToArray()] };
    }
}
