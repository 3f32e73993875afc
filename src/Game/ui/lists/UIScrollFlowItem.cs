using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>One item of the curve carousel: its value places it, fades it and scales it through the carousel's curves.</summary>
public sealed class UIScrollFlowItem : Behaviour
{
    public int Index;
    public UIScrollFlow? parent;
    public UiRect? rect;
    public UiImage? img;
    public float v;
    public Vector3 p;
    public Vector3 s;
    public float sv;
    public Color color = Color.White;

    public void Init(UIScrollFlow owner)
    {
        rect = Transform as UiRect;
        img = Object.Get<UiImage>();
        if (img != null) color = img.Color;
        parent = owner;
    }

    /// <summary>Adds to the value and places the item again.</summary>
    public void Drag(float value)
    {
        v += value;
        if (parent == null) return;
        var at = Transform.LocalPosition;
        p = new Vector3(parent.GetPosition(v), at.Y, at.Z);
        Transform.LocalPosition = p;
        if (img != null) img.Color = new Color(color.R, color.G, color.B, parent.GetApa(v));
        sv = parent.GetScale(v);
        s = new Vector3(sv, sv, 1);
        Transform.LocalScale = s;
    }
}
