using System.Text;
using Game.Resources;

namespace Fuzz.Tests.Targets;

/// <summary>The patcher's downloaded list files: one "name:value" or "name value" pair a line.</summary>
public sealed class PatchListTargets : IFuzzTargets
{
    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("patch-list", () =>
        [
            Encoding.UTF8.GetBytes("ui/main.ab:0f3c9a\nlua/game.ab 77aa01\r\nconfigs.ab\t12ff\n"),
            Encoding.UTF8.GetBytes("a:b:c\n\n  :x\nname-only\n"),
        ], () => JsonTargets.InFolder(dir => input =>
        {
            var path = Path.Combine(dir, "innerABMap.txt");
            File.WriteAllBytes(path, input);
            PatchListFile.Read(path);
        })) { TestInputs = 1500, Tokens = [":"u8.ToArray(), "\t"u8.ToArray(), "\r\n"u8.ToArray(), [0xEF, 0xBB, 0xBF], [0xFF, 0xFE]] };
    }
}
