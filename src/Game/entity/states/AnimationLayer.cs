namespace Game.Entity;

/// <summary>The animator layers of a character.</summary>
public enum AnimationLayer
{
    BaseLayer = 0,
    MoveLayer = 1,
    Actionlayer = 2,
    NoMasklayer = 3,
}
