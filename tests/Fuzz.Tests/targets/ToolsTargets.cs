/*
 * Covers two text parsers of the developer tools. The configuration target only requires that
 * parsing does not throw, while the walk command target also takes the distance of an accepted
 * command and checks the stops made from it.
 */
using System.Text;
using Game.Tools;

namespace Fuzz.Tests.Targets;

/// <summary>The developers' tools' outside inputs: the artist configuration file and the GM console's walk command.</summary>
public sealed class ToolsTargets : IFuzzTargets
{
    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("art-config",
            () => [Encoding.UTF8.GetBytes(ArtConfigManager.DefaultText), "{\"EnablePostProcess\":false}"u8.ToArray(), "{}"u8.ToArray()],
            input => ArtConfigManager.Parse(Encoding.UTF8.GetString(input), "fuzz"))
        {
            TestInputs = 1500,
            MaxLength = 512,
            Tokens = JsonTargets.JsonTokens,
        };

        // The seeds include the distances -0 and -4, so zero and negative values are tried from
        // the start.
        yield return new FuzzTarget("gm-walk-command",
            () => ["gm move 3_4 4"u8.ToArray(), "gm move shengzhou 2 hideUI hideCharacter"u8.ToArray(), "a b 1_1 1"u8.ToArray(), "gm move 3_4 -0"u8.ToArray(), "gm move 3_4 -4"u8.ToArray()],
            input =>
            {
                if (!GMSceneObjectSwither.TryParseAutoMove(Encoding.UTF8.GetString(input), out var chunks, out float distance)) return;
                // The stops of a parsed command stay bounded (a tiny or huge distance still ends) and inside the chunk.
                if (chunks == null) return;
                // Take bounds the walk when a tiny distance yields very many stops. A stop at
                // exactly ChunkSize is already outside, and NaN fails too, because it satisfies
                // neither comparison.
                foreach (var (x, z) in GMSceneObjectSwither.StopsOf(distance).Take(4096))
                    if (x is not (>= 0f and < GMSceneObjectSwither.ChunkSize) || z is not (>= 0f and < GMSceneObjectSwither.ChunkSize))
                        throw new InvalidOperationException($"a stop at ({x}, {z}) outside the chunk for the distance {distance}");
            })
        {
            TestInputs = 1500,
            MaxLength = 256,
            Tokens = [" "u8.ToArray(), "_"u8.ToArray(), "shengzhou"u8.ToArray(), "hideUI"u8.ToArray(), "1e9"u8.ToArray(), "NaN"u8.ToArray(), "-0"u8.ToArray()],
        };
    }
}
