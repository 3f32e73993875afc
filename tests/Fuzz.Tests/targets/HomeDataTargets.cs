using System.Text;
using System.Text.Json;
using Engine;
using Game.Features;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The server's home data: the input's first byte picks the delivery type (1 the own home, 2 a visited one), the
/// rest is JSON read into the maps, lists and texts a delivery is made of. A delivery that reads must give every
/// record its own id; one that does not must leave the records as they were.
/// </summary>
public sealed class HomeDataTargets : IFuzzTargets
{
    private static IEnumerable<byte[]> Corpus()
    {
        yield return Input(1, """{"compInfo":{"5001":[["8","0","16.5"],"90"],"101":[[8,0,16],0]},"rely":{"101":["5001"]},"beRely":{"5001":["101"]}}""");
        yield return Input(2, """{"101":[["1","2","3"],"180"],"7":[[0,0,0],"0"]}""");
        yield return Input(1, """{"compInfo":{"x":[["a"],"-1"]},"rely":{"1":null}}""");
    }

    private static byte[] Input(byte type, string json) => [type, .. Encoding.UTF8.GetBytes(json)];

    private static object? Value(JsonElement e, int depth) => depth > 16 ? null : e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().GroupBy(p => p.Name).ToDictionary(g => g.Key, g => Value(g.Last().Value, depth + 1)),
        JsonValueKind.Array => e.EnumerateArray().Select(x => Value(x, depth + 1)).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out long l) ? l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    private static void Run(byte[] input)
    {
        if (input.Length < 1) return;
        Dictionary<string, object?>? map;
        try
        {
            using var doc = JsonDocument.Parse(input.AsMemory(1), new JsonDocumentOptions { MaxDepth = 32 });
            map = Value(doc.RootElement, 0) as Dictionary<string, object?>;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Text that is no JSON, or strings that are no UTF-16, make no delivery.
            return;
        }
        if (map == null) return;
        var home = new DoraZaduBuildingManager();
        home.MyBuildingData[4242] = new HomeBuildingData { id = 4242 };
        short type = (short)(input[0] % 3);
        var staged = new Dictionary<uint, HomeBuildingData>();
        bool ok = home.TryReadHomeData(type, map, staged, out _);
        foreach (var (id, r) in staged)
            if (r.id != id) throw new InvalidOperationException($"record {r.id} filed under {id}");
        home.OnHandleEndGetData([type, map]);
        bool kept = home.MyBuildingData.Count == 1 && home.MyBuildingData.ContainsKey(4242);
        if ((!ok || type is not (1 or 2)) && !kept) throw new InvalidOperationException("a delivery that does not read changed the records");
    }

    private static IEnumerable<byte[]> EditCorpus()
    {
        yield return Input(0, """[102,[16,0,8],90]""");
        yield return Input(1, """[102,[0,8,0],"180"]""");
        yield return Input(2, """[102]""");
        yield return Input(3, """[1,0]""");
        yield return Input(4, """[0]""");
        yield return Input(5, """[2,1]""");
        yield return Input(0, """["x",[1],-1]""");
    }

    // Other players' edits, the expansion status, the home mode and the space change as the scripts hand them
    // over: the first byte picks the handler, the rest is the JSON argument array. A handler refuses what does not
    // read; none may throw, and none may touch the own home's records.
    private static FuzzSession EditSession()
    {
        var host = new HeadlessHost();
        var root = new SceneObject(DoraZaduBuildingManager.FieldRootName);
        DoraZaduBuildingManager.TemplateLoader = (_, done) => done(null);
        return new FuzzSession(input =>
        {
            if (input.Length < 1) return;
            List<object?>? args;
            try
            {
                using var doc = JsonDocument.Parse(input.AsMemory(1), new JsonDocumentOptions { MaxDepth = 32 });
                args = Value(doc.RootElement, 0) as List<object?>;
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                return;
            }
            if (args == null) return;
            var home = new DoraZaduBuildingManager { InOwnHome = static () => true };
            home.MyBuildingData[4242] = new HomeBuildingData { id = 4242 };
            object?[] a = [.. args];
            switch (input[0] % 6)
            {
                case 0: home.OnHandleOtherBuild(a); break;
                case 1: home.OnHandleOtherMove(a); break;
                case 2: home.OnHandleOtherRemove(a); break;
                case 3: home.OnHandleExpandStatusUpdate(a); break;
                case 4: home.OnHandleHomeModeChanged(a); break;
                default: home.OnHandleRemoveAllBluePrintBuilding(a); break;
            }
            if (input[0] % 6 < 5 && !home.MyBuildingData.ContainsKey(4242)) throw new InvalidOperationException("an edit changed the own home's records");
            host.Step();
        }, () =>
        {
            EngineObject.Destroy(root);
            host.Dispose();
        });
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("home-data", Corpus, Run) { TestInputs = 1500, MaxLength = 512 };
        yield return new FuzzTarget("home-edits", EditCorpus, EditSession) { TestInputs = 1500, MaxLength = 256 };
    }
}
