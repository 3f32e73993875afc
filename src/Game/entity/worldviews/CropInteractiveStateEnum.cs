namespace Game.Entity;

/// <summary>What a farm slot offers the player standing at it.</summary>
public enum CropInteractiveStateEnum
{
    none = 0,
    plant = 1,
    harvest = 2,
    steal = 3,
}
