namespace Game.Entity;

/// <summary>The kind of part an appearance load brings; it tells the completion what arrived.</summary>
public enum AppearancePart
{
    Default = 0,
    Outfit_Wing = 1,
    Outfit_Hair = 2,
    Outfit_Clothes = 3,
    Outfit_Weapon = 6,
    Shaping_Hair = 101,
    Shaping_Face = 102,
    Shaping_Eye = 103,
    Shaping_Scar1 = 104,
    Shaping_Scar2 = 105,
    Shaping_Body = 106,
    Transform_Face = 201,
    Transform_Hair = 202,
    Transform_Body = 203,
    Transform_Weapon = 204,
    Weapon = 999,
    PetPart = 1000,
    Whole = 1001,
}
