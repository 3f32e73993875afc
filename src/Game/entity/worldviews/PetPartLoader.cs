using Game.Config;

namespace Game.Entity;

/// <summary>
/// Models made of pet parts (pets and guide NPCs): the id of a part, and the one request per changed part. A
/// part already held under the same id is not asked for again, so a repeated refresh costs nothing.
/// </summary>
public static class PetPartLoader
{
    /// <summary>The appearance parameter that marks a pet part.</summary>
    public const int PetPart = 1000;

    /// <summary>Asks the template pool for one part (view, part index, part id, asset path); until the pools attach parts nothing loads.</summary>
    public static Action<ViewEntity, int, int, string> Request { get; set; } = static (_, _, _, _) => { };

    /// <summary>The part id: pet id × 100 + (part index + 1) × 10 + the part's appearance byte.</summary>
    public static int PartId(int petId, int part, int variant) => petId * 100 + (part + 1) * 10 + variant;

    /// <summary>Asks for a part unless it is held already; false when its row is missing (the part is skipped).</summary>
    public static bool Load(ViewEntity view, Dictionary<int, int> held, int part, int resId, bool hd)
    {
        if (ConfigDataMP.petData_appearanceRess is not { } table) return false;
        var (row, found) = table.GetpetData_appearanceRes((uint)resId);
        if (!found) return false;
        if (held.TryGetValue(part, out var id) && id == resId) return true;
        held[part] = resId;
        Request(view, part, resId, (hd ? row.m_resNameHD : row.m_resName) ?? "");
        return true;
    }
}
