namespace Game.Entity;

// The duel record's status, the PK mode and the PK protections, as the server's fields carry them.

public enum EnumDuelState : byte
{
    None = 0,
    PrepareState1 = 1,
    Dueling = 2,
    Applying = 3,
    PrepareState2 = 4,
    EndDuel = 10,
}

public enum PKModeEnum : byte
{
    Peace = 0,
    Shane = 1,
    Attack = 2,
}

public enum PKProtectMode
{
    Team = 0,
    Raid = 1,
    Guild = 2,
    Level = 3,
}
