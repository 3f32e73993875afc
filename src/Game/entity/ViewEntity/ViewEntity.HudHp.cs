using Engine;
using Game.Ui;

namespace Game.Entity;

// The HP bar on a view's name plate. The scripts fill the bar once when the plate is made; the views whose plates
// carry a bar refresh it from here whenever the HP or the full HP changes.
public partial class ViewEntity
{
    /// <summary>The plate's bar path, as the plate templates name it.</summary>
    public const string HudHpPath = "Main/HP";

    // The bar of the plate it was found on, so that a frame of HP changes does not search the plate again.
    private SceneObject? m_hpBarPlate;
    private Slider3D? m_hpBar;

    /// <summary>The share of HP left, 0 to 1; a full bar while the full HP is unknown.</summary>
    public float HudHpShare => HpMax > 0 ? Math.Clamp((float)Hp / HpMax, 0, 1) : 1;

    /// <summary>Sets the plate's bar to the HP share; nothing when the view has no plate or the plate no bar.</summary>
    protected void RefreshHudHp()
    {
        var plate = m_hudBarObj;
        if (plate is null || !EngineObject.IsAlive(plate)) return;
        if (!ReferenceEquals(plate, m_hpBarPlate))
        {
            m_hpBarPlate = plate;
            m_hpBar = plate.Transform.FindPath(HudHpPath)?.Object.Get<Slider3D>();
        }
        if (m_hpBar is { } bar && EngineObject.IsAlive(bar)) bar.value = HudHpShare;
    }
}
