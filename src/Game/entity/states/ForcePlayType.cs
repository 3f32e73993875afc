namespace Game.Entity;

/// <summary>How the next idle entry treats the animation.</summary>
public enum ForcePlayType
{
    none = 0,
    dont = 1,
    must = 2,
}
