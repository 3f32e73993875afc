namespace Game.Entity;

/// <summary>What an appearance load was made for: the part kind and the id or name its result must still match.</summary>
public sealed record AppearanceParam
{
    public AppearancePart appearancePart { get; init; }
    public uint skillAppearanceId { get; init; }
    public int petPart { get; init; }
    public int loadingId { get; init; }
    public string loadingName { get; init; } = "";
    public Action? action { get; init; }
}
