namespace Game.Core;

/// <summary>A skill button pressed or released.</summary>
public sealed class PressSkillBtnArgs
{
    public int skillIndex;
    public bool press;
}
