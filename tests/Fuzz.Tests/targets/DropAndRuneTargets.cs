using System.Text;
using Game.Features;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The texts a dropped item and a rune group take from tables and the server: an asset path resolves only to a
/// template path inside the resource root, and a removal of runes names a group only when its second element is
/// a decimal number (the input split at the first zero byte into the space and the group).
/// </summary>
public sealed class DropAndRuneTargets : IFuzzTargets
{
    private static IEnumerable<byte[]> PathCorpus()
    {
        yield return Encoding.UTF8.GetBytes("Assets/Res/effect/Prefabs/bulletTrace/bulletpos_drop_jinbi.prefab");
        yield return Encoding.UTF8.GetBytes("Assets/Res/../../../etc/passwd");
        yield return Encoding.UTF8.GetBytes("Assets\\Res\\art\\x.prefab");
        yield return Encoding.UTF8.GetBytes("C:/Assets/Res/a.tmpl");
    }

    private static void ResolvePath(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        if (DropItemController.ResolveAsset(text) is not { } path) return;
        if (!path.StartsWith("Assets/Res/", StringComparison.Ordinal) || path.Split('/').Any(p => p is ".." or "." or "") || path.Contains(':'))
            throw new InvalidOperationException($"\"{text}\" resolved outside the resource root: \"{path}\"");
    }

    private static IEnumerable<byte[]> RuneCorpus()
    {
        yield return Encoding.UTF8.GetBytes("1\u00007");
        yield return Encoding.UTF8.GetBytes("5\u0000-2147483648");
        yield return Encoding.UTF8.GetBytes("5\u000099999999999");
        yield return Encoding.UTF8.GetBytes("five");
    }

    private static void RemovedGroup(byte[] input)
    {
        var parts = Encoding.UTF8.GetString(input).Split('\0', 2);
        object?[] args = parts.Length == 2 ? [parts[0], parts[1]] : [parts[0]];
        bool named = OnRuneTrigger.TryRemovedGroup(args, out int group);
        if (parts.Length < 2 && named) throw new InvalidOperationException("a one-element removal named a group");
        if (named && group.ToString(System.Globalization.CultureInfo.InvariantCulture) != int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture).ToString(System.Globalization.CultureInfo.InvariantCulture))
            throw new InvalidOperationException($"\"{parts[1]}\" read as {group}");
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("drop-asset-path", PathCorpus, ResolvePath) { TestInputs = 1500, MaxLength = 200 };
        yield return new FuzzTarget("rune-removal", RuneCorpus, RemovedGroup) { TestInputs = 1500, MaxLength = 64 };
    }
}
