using System.Buffers.Binary;
using System.Text;
using Game.Core;
using Game.Features;
using Game.Net;

namespace Fuzz.Tests.Targets;

/// <summary>
/// What the spirit-energy points, the reminders and the guild log take from the server and the tables: a list of
/// regions (per region x and z as uint16, a point count byte, then per point its id, time-out and index) stored
/// in the player data keeps only the points that have not run out, under their region's chunk; a push time of a
/// reminder row either parses to a minute of the given day or is refused; a guild log format filled with server
/// values never throws and never fills a placeholder it has no value for.
/// </summary>
public sealed class SpiritAndReminderTargets : IFuzzTargets
{
    private const uint Now = 1_800_000_000;

    private static byte[] Regions(params (ushort x, ushort z, (int id, uint timeout, int index)[] points)[] regions)
    {
        var b = new List<byte>();
        var s = new byte[12];
        foreach (var (x, z, points) in regions)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(s, x);
            BinaryPrimitives.WriteUInt16LittleEndian(s.AsSpan(2), z);
            b.AddRange(s.AsSpan(0, 4).ToArray());
            b.Add((byte)points.Length);
            foreach (var (id, timeout, index) in points)
            {
                BinaryPrimitives.WriteInt32LittleEndian(s, id);
                BinaryPrimitives.WriteUInt32LittleEndian(s.AsSpan(4), timeout);
                BinaryPrimitives.WriteInt32LittleEndian(s.AsSpan(8), index);
                b.AddRange(s);
            }
        }
        return b.ToArray();
    }

    private static IEnumerable<byte[]> RegionCorpus()
    {
        yield return Regions((13, 8, [(9203, Now + 60, 1)]), (13, 9, []));
        yield return Regions((65535, 0, [(1, Now - 1, 2), (2, Now, 3)]));
        yield return Regions((0, 0, [(-1, uint.MaxValue, int.MinValue), (-1, 0, 0)]), (0, 0, [(5, Now + 1, 5)]));
    }

    private static List<REIKI_REGION> ReadRegions(ReadOnlySpan<byte> input)
    {
        var list = new List<REIKI_REGION>();
        int p = 0;
        while (p + 5 <= input.Length && list.Count < 64)
        {
            var r = new REIKI_REGION { x = BinaryPrimitives.ReadUInt16LittleEndian(input[p..]), z = BinaryPrimitives.ReadUInt16LittleEndian(input[(p + 2)..]) };
            int n = input[p + 4];
            p += 5;
            for (int i = 0; i < n && p + 12 <= input.Length; i++, p += 12)
                r.posList.Add(new REIKI_POS_VAL
                {
                    ID = BinaryPrimitives.ReadInt32LittleEndian(input[p..]),
                    timeout = BinaryPrimitives.ReadUInt32LittleEndian(input[(p + 4)..]),
                    index = BinaryPrimitives.ReadInt32LittleEndian(input[(p + 8)..]),
                });
            list.Add(r);
        }
        return list;
    }

    // The server clock and the player data are process-wide: the target holds the shared client state.
    private sealed class ClockFixture : IDisposable
    {
        private readonly Func<DateTime> m_savedNow = KBEngineTime.utcNow;
        private readonly long m_savedOffset = KBEngineTime.OffsetMs;

        public ClockFixture()
        {
            KBEngineTime.utcNow = () => DateTime.UnixEpoch.AddSeconds(Now);
            KBEngineTime.SetOffsetMs(0);
        }

        public void Dispose()
        {
            KBEngineTime.utcNow = m_savedNow;
            KBEngineTime.SetOffsetMs(m_savedOffset);
            DataUserInfoManager.Instance.realReikiPointDatas.Clear();
        }
    }

    private static void StoreRegions(byte[] input)
    {
        var regions = ReadRegions(input);
        var data = DataUserInfoManager.Instance;
        data.realReikiPointDatas.Clear();
        data.UpdateRealReikiPointData(regions);
        data.UpdateRealReikiPointData((List<REIKI_REGION>?)null);
        foreach (var r in regions)
            if (!data.realReikiPointDatas.ContainsKey((r.x, r.z))) throw new InvalidOperationException($"region ({r.x}, {r.z}) is not answered");
        foreach (var (key, points) in data.realReikiPointDatas)
            foreach (var p in points.Values)
                if (p.timeout < Now) throw new InvalidOperationException($"point {p.ID} of {key} ran out at {p.timeout} and was kept");
    }

    private static IEnumerable<byte[]> TimeCorpus()
    {
        foreach (var t in new[] { "20:00", "00:00", "23:59", "24:00", "9:5", "20:00:00", " 20:00", "２０:００", "" })
            yield return Encoding.UTF8.GetBytes(t);
    }

    private static void PushTime(byte[] input)
    {
        var text = Encoding.UTF8.GetString(input);
        var day = new DateTime(2026, 5, 6);
        if (!LocalEventPushManager.TryStart(day, text, out var start)) return;
        if (start.Date != day) throw new InvalidOperationException($"\"{text}\" starts on {start:yyyy-MM-dd}");
        if (start.Second != 0) throw new InvalidOperationException($"\"{text}\" starts within a minute");
    }

    private static IEnumerable<byte[]> LogCorpus()
    {
        yield return Encoding.UTF8.GetBytes("{0} gave {1}\0Ann\0{0}");
        yield return Encoding.UTF8.GetBytes("{99999999999}{-1}{ {}\0x");
        yield return Encoding.UTF8.GetBytes("no placeholders");
    }

    private static void FillLog(byte[] input)
    {
        var parts = Encoding.UTF8.GetString(input).Split('\0');
        var args = parts.Skip(1).ToList();
        var text = GuildEventLog.Fill(parts[0], args);
        if (args.Count == 0 && text != parts[0]) throw new InvalidOperationException("a format without values changed");
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("reiki-regions", RegionCorpus, () => SharedState.Open(() => new ClockFixture(), _ => StoreRegions)) { TestInputs = 1500, MaxLength = 2048 };
        yield return new FuzzTarget("reminder-times", TimeCorpus, PushTime) { TestInputs = 1500, MaxLength = 64, Tokens = [":"u8.ToArray(), "-"u8.ToArray()] };
        yield return new FuzzTarget("guild-log", LogCorpus, FillLog) { TestInputs = 1500, MaxLength = 256, Tokens = ["{"u8.ToArray(), "}"u8.ToArray(), "{0}"u8.ToArray()] };
    }
}
