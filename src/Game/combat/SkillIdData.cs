namespace Game.Combat;

// The two data assets that list skill ids as text, the active and the passive skills; nothing in the client reads them.

public sealed class AcitveSkillData
{
    public List<ActiveSkillItemData> skills = new();
}

public sealed class ActiveSkillItemData
{
    public string skillIdStr = "";
}

public sealed class PassiveSkillData
{
    public List<PassiveSkillItemData> skills = new();
}

public sealed class PassiveSkillItemData
{
    public string skillIdStr = "";
}
