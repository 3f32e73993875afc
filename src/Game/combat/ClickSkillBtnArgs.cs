namespace Game.Combat;

/// <summary>The argument record of a skill-button click.</summary>
public sealed class ClickSkillBtnArgs
{
    public int skillIndex;
}
