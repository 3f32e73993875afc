using Engine;
using Game.Core;

namespace Game.Render;

/// <summary>
/// Marks a spawned effect with its type, effect id, caster and target, for the effect budget and for lookups.
/// A marked effect counts in the views' effect budget while it is switched on; switched off (back in its pool)
/// it is uncounted and unmarked, ready for its next use.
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

    protected override void OnEnabled() => Count();

    protected override void OnDisabled()
    {
        // Only what was counted is taken off: an effect tagged before the views existed would otherwise lower
        // another effect's count.
        if (counted && Entity.ViewEntityManager.Instance is { } views) views.RemoveFxCount(this);
        counted = false;
        fxType = GlobalConst.FXType.None;
        fxId = 0;
        caster = null;
        target = null;
        tagged = false;
        path = "";
    }
}
