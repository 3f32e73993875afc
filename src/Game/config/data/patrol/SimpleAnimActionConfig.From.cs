namespace Game.Config;

/// <summary>An animation a patrol NPC plays when its trigger fires; a non-zero <see cref="Loop"/> keeps it playing.</summary>
public sealed partial class SimpleAnimActionConfig
{
    public SimpleAnimActionConfig From(AnimActionConfig form)
    {
        AniName = form.AniName;
        Loop = form.Loop;
        return this;
    }
}
