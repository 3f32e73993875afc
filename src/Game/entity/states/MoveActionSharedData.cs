namespace Game.Entity;

/// <summary>What the four move actions of one avatar share: the view and its two move animations.</summary>
public sealed class MoveActionSharedData
{
    public ViewAvatar? Owner;
    public int NormalAnimNameHash;
    public int FightAnimNameHash;
}
