/*
 * Turns the server's loosely typed home data into HomeBuildingData records keyed by building id.
 * OnHandleEndGetData has TryReadHomeData fill a staging map, then clears the old records and
 * objects, copies the staged records into the map of their home and ends in AfterHomeData. The
 * readers below it report failure by returning false, with a reason where the caller logs one, so
 * the shared maps are touched only after a full read. Numbers are parsed from invariant text,
 * which keeps the result independent of the machine's culture.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Game.Features;

// The server's home data: a visited home's buildings (type 2) and the own home's with their support links (type 1).
public sealed partial class DoraZaduBuildingManager
{
    /// <summary>
    /// These values are matched against args[0] of a delivery, so they must stay equal to what the
    /// server sends.
    /// </summary>
    public const short HomeBuildingInfo = 2, MyHomeBuildingInfo = 1;

    /// <summary>The visited home's building records by building id.</summary>
    public Dictionary<uint, HomeBuildingData> VisitBuildingData { get; } = new();

    /// <summary>Whether home data has come since the last space change.</summary>
    public bool m_getHomeData;

    /// <summary>
    /// Takes home data ([0] the data type, [1] the map): a delivery is read whole into a staging map first and
    /// replaces the records only when every entry reads; a malformed one is reported and changes nothing.
    /// </summary>
    public void OnHandleEndGetData(object?[] args)
    {
        if (args is not { Length: >= 1 } || !TryNumber(args[0], out long type))
        {
            Log.Error("home: home data without a data type; ignored");
            return;
        }
        EnsureWoken();
        var map = args.Length > 1 ? args[1] as IDictionary<string, object?> : null;
        // The "or" belongs to the type pattern, so the null check covers both types. A missing map
        // or another type goes to the else branch, which empties only the visited home's records
        // and still reaches AfterHomeData.
        if (map != null && type is HomeBuildingInfo or MyHomeBuildingInfo)
        {
            var staged = new Dictionary<uint, HomeBuildingData>();
            if (!TryReadHomeData((short)type, map, staged, out var why))
            {
                Log.Error($"home: the home data of type {type} is malformed ({why}); nothing changes");
                return;
            }
            // Both record maps are emptied whichever type arrived, so records of the visited and
            // the own home are not held side by side.
            VisitBuildingData.Clear();
            MyBuildingData.Clear();
            if (type == HomeBuildingInfo)
            {
                foreach (var obj in AllBuilding.Values)
                    if (EngineObject.IsAlive(obj)) EngineObject.Destroy(obj);
                AllBuilding.Clear();
                foreach (var (id, r) in staged) VisitBuildingData[id] = r;
            }
            else
            {
                // RemoveAllBuilding clears MyBuildingData itself, so the staged records must be
                // copied in after it. Besides the objects it resets the id data, the edit flags,
                // the base floor list and the floor panels.
                RemoveAllBuilding();
                foreach (var (id, r) in staged) MyBuildingData[id] = r;
            }
            Log.Info($"home: home data of type {type}: {staged.Count} buildings");
        }
        else VisitBuildingData.Clear();
        // A plain cast would wrap: 65537 would become 1 and pass for the own home's type.
        // Out-of-range types are passed on as 0 instead.
        AfterHomeData(type is >= short.MinValue and <= short.MaxValue ? (short)type : (short)0);
    }

    /// <summary>Reads a home data map of a type into <paramref name="records"/>; false with the reason on the first entry that does not read.</summary>
    public bool TryReadHomeData(short type, IDictionary<string, object?> map, Dictionary<uint, HomeBuildingData> records, out string why)
    {
        why = "";
        if (type == HomeBuildingInfo)
        {
            foreach (var (key, value) in map)
                if (!TryId(key, out uint id) || !TryPlacement(value, integers: true, out var pos, out ushort rot, out why))
                {
                    // TryPlacement runs only if the key parsed, and it leaves the reason empty on
                    // success. An empty reason here therefore means that the key failed.
                    why = why.Length > 0 ? $"building {key}: {why}" : $"the key \"{key}\" is no building id";
                    return false;
                }
                else records[id] = new HomeBuildingData { id = id, itemId = GetItemId(id), position = pos, rotation = rot };
            return true;
        }
        foreach (var (key, value) in map)
        {
            // A null section counts as empty, and unknown sections are skipped without failing the
            // delivery.
            if (value == null) continue;
            if (key is not ("compInfo" or "rely" or "beRely")) continue;
            if (value is not IDictionary<string, object?> inner)
            {
                why = $"\"{key}\" is not a map";
                return false;
            }
            foreach (var (k, v) in inner)
            {
                if (!TryId(k, out uint id))
                {
                    why = $"the key \"{k}\" of \"{key}\" is no building id";
                    return false;
                }
                // Get-or-create lets the three sections come in any order and add to one record.
                // An id found only under "rely" or "beRely" still gets a record, with its position
                // left at the default.
                var r = Record(records, id);
                if (key == "compInfo")
                {
                    if (!TryPlacement(v, integers: false, out var pos, out ushort rot, out why))
                    {
                        why = $"building {k}: {why}";
                        return false;
                    }
                    r.position = pos;
                    r.rotation = rot;
                    continue;
                }
                // Null links mean none; the record made above stays.
                if (v == null) continue;
                if (v is not IEnumerable<object?> ids)
                {
                    why = $"the links of building {k} are not a list";
                    return false;
                }
                var list = key == "rely" ? r.relyList : r.beRelyList;
                foreach (var x in ids)
                {
                    if (!TryId(Convert.ToString(x, CultureInfo.InvariantCulture), out uint link))
                    {
                        why = $"a link of building {k} is no building id";
                        return false;
                    }
                    list.Add(link);
                }
            }
        }
        return true;
    }

    /// <summary>
    /// The same instance is stored and returned, so what the caller writes to it lands in the map.
    /// </summary>
    private HomeBuildingData Record(Dictionary<uint, HomeBuildingData> records, uint id)
    {
        if (!records.TryGetValue(id, out var r)) records[id] = r = new HomeBuildingData { id = id, itemId = GetItemId(id) };
        return r;
    }

    /// <summary>
    /// NumberStyles.None takes digits only: "12" reads as 12, while "-1", " 12", "", null and
    /// anything above 4294967295 fail.
    /// </summary>
    private static bool TryId(string? text, out uint id) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out id);

    /// <summary>
    /// Going through text accepts any integral type, numeric strings and whole doubles: 2.0 becomes
    /// "2" and reads, 2.5 fails. The edit handlers for other players' buildings rely on it too.
    /// </summary>
    private static bool TryNumber(object? v, out long n)
    {
        n = 0;
        return v switch
        {
            null or bool => false,
            IConvertible c when long.TryParse(Convert.ToString(c, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out n) => true,
            _ => false,
        };
    }

    // [[x, y, z], rotation]: whole numbers for a visited home, decimals for the own.
    private static bool TryPlacement(object? value, bool integers, out Vector3 pos, out ushort rot, out string why)
    {
        // The out values are set first because every early return needs them assigned.
        pos = default;
        rot = 0;
        why = "";
        if (value is not IList<object?> { Count: >= 2 } entry || entry[0] is not IList<object?> { Count: >= 3 } xyz)
        {
            why = "not [[x, y, z], rotation]";
            return false;
        }
        var f = new float[3];
        for (int i = 0; i < 3; i++)
        {
            var text = Convert.ToString(xyz[i], CultureInfo.InvariantCulture);
            // The assignment inside the condition stores the parsed integer; both sides are
            // compared as floats, so it does not reject anything. IsFinite turns away "NaN" and
            // infinities, which float parsing accepts.
            bool ok = integers
                ? int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole) && (f[i] = whole) == whole
                : float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f[i]) && float.IsFinite(f[i]);
            if (!ok)
            {
                why = $"the coordinate \"{text}\" is not a number";
                return false;
            }
        }
        // Digits only, 0 to 65535, so a negative or fractional rotation fails; values of 360 and
        // more are accepted.
        if (!ushort.TryParse(Convert.ToString(entry[1], CultureInfo.InvariantCulture), NumberStyles.None, CultureInfo.InvariantCulture, out rot))
        {
            why = "the rotation is not a whole number of degrees";
            return false;
        }
        // The position stays in stored units; CreateBuilding divides by ConstTime, so [[8, 0, 16],
        // 90] ends up at (1, 0, 2) with the default of 8.
        pos = new Vector3(f[0], f[1], f[2]);
        return true;
    }
}
