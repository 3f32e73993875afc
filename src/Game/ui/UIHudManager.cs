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
}
