using Engine;

namespace Game.Entity;

/// <summary>
/// Sits on a renderer of the player's model and tells the player view when the model comes into and goes out of
/// view; going out counts only when no other level of the same level-of-detail group is still drawn.
/// </summary>
public sealed class RenderingState : Behaviour
{
    public ViewAvatar? avater;
    public List<Renderer> renders = new();

    protected override void OnStart()
    {
        avater = FindAvatar();
        renders.Clear();
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Object.Get<LodGroup>() != null)
            {
                renders.AddRange(t.Object.FindAllInTree<Renderer>(includeInactive: true));
                break;
            }
    }

    protected override void OnVisibilityChanged(bool visible)
    {
        if (!EngineObject.IsAlive(avater)) avater = FindAvatar();
        if (avater == null) return;
        if (visible) { avater.OnModelBecameVisible(); return; }
        foreach (var r in renders)
            if (EngineObject.IsAlive(r) && r.IsVisible) return;
        avater.OnModelBecameInvisible();
    }

    private ViewAvatar? FindAvatar()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Object.Get<ViewAvatar>() is { } a) return a;
        return null;
    }
}
