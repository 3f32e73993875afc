using Engine;

namespace Game.Ui;

/// <summary>
/// The red notification dot, in a tree: a dot with children shows while any child dot is active, unless forced
/// hidden; a dot that is switched on or off refreshes its parent, so a leaf's change climbs the tree.
/// </summary>
public sealed class UIRedPot : Behaviour
{
    public UIRedPot? parent;
    public List<UIRedPot> children = new();
    public bool forceHide = true;

    public void Refresh()
    {
        bool show = false;
        if (!forceHide)
            foreach (var c in children)
                if (IsAlive(c) && c.Object.SelfActive) { show = true; break; }
        Object.Activate(show);
    }

    public void SetForceHide(bool flag)
    {
        forceHide = flag;
        Refresh();
    }

    protected override void OnEnabled()
    {
        if (IsAlive(parent)) parent.Refresh();
    }

    protected override void OnDisabled()
    {
        if (IsAlive(parent)) parent.Refresh();
    }
}
