namespace Game.Entity;

/// <summary>The effects of a state for one model sharing the controller, picked by the model's name.</summary>
public sealed class FxOwnerStruct
{
    public string ownerName = "";
    public List<FxGenerateStruct> fxGenerateList = new();
}
