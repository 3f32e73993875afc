/*
 * Feeds mutated patrol-NPC bytes through the reader and then the config manager. The one seed is
 * the sample written by the file's own writer, so mutation starts from a readable file. Bytes the
 * reader answers with null end the run; everything else is parsed, and the resulting placements
 * are checked for routes without points.
 */
using Game.Config;
using Game.Config.Readers.Own;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The patrol-NPC file as the open world uses it: read, then turned into placements per map (the worker's whole
/// job), which must never throw whatever the file holds, since the open world waits for it.
/// </summary>
public sealed class PatrolNpcTargets : IFuzzTargets
{
    /// <summary>
    /// Ids 1 to 3 recur across the lists: 1 idles, 2 loops over three points with three idle times
    /// and speeds, 3 moves at random. Keep them matching so that each movement list belongs to a
    /// base row.
    /// </summary>
    private static ClientNPCData Sample() => new()
    {
        baselist =
        [
            new() { Id = 1, NPCId = 20001, NPCTitle = "elder", MapId = [1, 5], IsShowName = true },
            new() { Id = 2, NPCId = 20002, MapId = [1] },
            new() { Id = 3, NPCId = 20003, MapId = [1], DialogId = 7 },
        ],
        idleList = [new() { Id = 1, MapEntityId = 9001, LeisureCD = 8, LeisureCDShake = 0.5f, LeisureAnim = "idle02" }],
        loopMoveList = [new() { Id = 2, Points = [new(1, 0, 1), new(5, 0, 1), new(3, 0, 4)], IdleTimes = [0, 2, 3], Speeds = [2, 2, 0] }],
        randomMoveList = [new() { Id = 3, MapEntityId = 9003, Range = 6, Speed = 1.5f, IdleTime = 2 }],
        messageActionlist = [new() { Id = 1, LinkedMessages = ["1", "x"], LinkedEntities = ["", "7"], LinkedDurations = [3, 0], MinInterval = 20, Chance = 1 }],
        animActionlist = [new() { Id = 2, AniName = "idle02", Loop = 0 }],
        distanceTriggerList = [new() { Id = 1, Range = 4 }, new() { Id = 2, Range = 3 }],
    };

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("patrol-npc-placements", () => [ClientNPCDataFile.Write(Sample())], input =>
        {
            var data = ClientNPCDataFile.TryRead(input);
            if (data == null) return;
            // A new manager per input keeps placements of an earlier input out of the check.
            var manager = new ClientPatrolNPCConfigManager();
            manager.ParseConfig(data);
            // A null and an empty point list both count as 0 and fail; a placement without a loop
            // config passes.
            foreach (var (_, list) in manager.ClientNPCs)
                foreach (var info in list)
                    if (info.m_loopMoveConfig is { } loop && (loop.Points?.Count ?? 0) == 0)
                        throw new InvalidOperationException($"placement {info.Id} walks a route without points");
        })
        {
            TestInputs = 1500,
            MaxLength = 4096,
        };
    }
}
