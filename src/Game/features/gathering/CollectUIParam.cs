namespace Game.Features;

/// <summary>What the unlock panel of a gathering is opened with: the gatherable's entity id, the pick type and its parameter.</summary>
public sealed class CollectUIParam
{
    public int collectId;
    public int type;
    public string param = "";
}
