using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>What a UI element does when it is shown: nothing or a block, at which speed, from where to where.</summary>
public sealed record UIAction
{
    public enum EShowUIAction
    {
        eUA_None = 0,
        eUA_Block = 1,
    }

    public SceneObject? TargetObject { get; set; }
    public EShowUIAction eAction { get; set; }
    public float ActionSpeed { get; set; } = 1;
    public Vector3 OriginPos { get; set; }
    public Vector3 TargetPos { get; set; }
}
