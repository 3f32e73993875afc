namespace Game.Core;

/// <summary>Shows or hides a skill's charge bar.</summary>
public sealed class ShowChargeBarArg
{
    public uint skillId;
    public bool show;
    public float progress;
    public float remainTime;
}
