namespace Game.Tools;

/// <summary>The artists' switches, stored as {"EnablePostProcess":true}.</summary>
public sealed class ArtConfig
{
    public bool EnablePostProcess;
}
