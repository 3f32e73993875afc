using Engine;
using Game.Core;

namespace Game.Render;

/// <summary>
/// Marks a spawned effect with its type, effect id, caster and target, for the effect budget and for lookups.
/// A marked effect counts in the views' effect budget while it is switched on and is uncounted while off. The
/// mark stays through a switch-off, since a hit effect is marked and then switched off and on to restart it.
/// </summary>
public sealed class FxInfo : Behaviour
{
    public GlobalConst.FXType fxType;
    public uint fxId;
    public EngineObject? caster;
    public EngineObject? target;
    public string path = "";
    public bool tagged;
    public bool counted;

    /// <summary>The kind the budgets count the effect under.</summary>
    public GlobalConst.FXType FxType => fxType;

    /// <summary>Who made the effect and on whom it lands; either may be gone.</summary>
    public EngineObject? Caster => caster;
    public EngineObject? Target => target;

    public static FxInfo? SetFxInfo(Transform? fx, GlobalConst.FXType type, uint id, EngineObject? caster, EngineObject? target, string path = "")
    {
        if (fx == null || !EngineObject.IsAlive(fx.Object)) return null;
        var info = fx.Object.Get<FxInfo>() ?? fx.Object.Add<FxInfo>();
        info.Set(type, id, caster, target, path);
        return info;
    }

    public void Set(GlobalConst.FXType type, uint id, EngineObject? caster, EngineObject? target, string path)
    {
        // A scene effect stays one, whoever tags it later.
        Uncount();
        if (!(tagged && fxType == GlobalConst.FXType.Scene)) fxType = type;
        fxId = id;
        this.caster = caster;
        this.target = target;
        this.path = path;
        Count();
        tagged = true;
    }

    private void Count()
    {
        if (counted || fxType == GlobalConst.FXType.None || Entity.ViewEntityManager.Instance is not { } views) return;
        views.AddFxCount(this);
        counted = true;
    }

    // Only what was counted is taken off, as it was counted: an effect tagged before the views existed, or
    // tagged anew with another type, would otherwise lower another effect's count.
    private void Uncount()
    {
        if (counted && Entity.ViewEntityManager.Instance is { } views) views.RemoveFxCount(this);
        counted = false;
    }

    protected override void OnEnabled()
    {
        if (tagged) Count();
    }

    protected override void OnDisabled() => Uncount();
}
