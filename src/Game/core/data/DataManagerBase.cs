namespace Game.Core;

/// <summary>Base of the data managers that are reset when the player returns to login or role selection.</summary>
public class DataManagerBase
{
    public virtual void ResetData() { }
}
