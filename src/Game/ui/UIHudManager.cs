using Engine;

namespace Game.Ui;

// Stands in for the HUD manager: only the show-state bits the player-data reset restores.
public sealed class UIHudManager : Behaviour
{
    /// <summary>Every HUD show state on.</summary>
    public const uint FullHudShowState = uint.MaxValue;

    /// <summary>The HUD manager of the game scene, or null outside it.</summary>
    public static UIHudManager? Instance { get; private set; }

    /// <summary>One bit per HUD show state; a cleared bit hides that part of the HUD.</summary>
    public uint HudShowStateNumber { get; set; } = FullHudShowState;

    protected override void OnAwake() => Instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void ResetHudShowStateNumber() => HudShowStateNumber = FullHudShowState;

    /// <summary>Gives a view its name plate (once); the plate follows the view's head on screen.</summary>
    public void InitViewEntityName(int sceneType, Game.Entity.ViewEntity view, string name, bool forceVisiable)
    {
        if (view == null || !EngineObject.IsAlive(view)) return;
        var plate = view.Object.Get<UIHUDControl>() ?? view.Object.Add<UIHUDControl>();
        plate.m_view = view;
        plate.m_name = name ?? "";
    }
}
