using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Render;

/// <summary>
/// Tags a spawned effect with its kind, effect id, caster and target, and counts it in the views' effect budget
/// while it is switched on. Switching it off takes it out of the count and clears the tag; the next spawn tags
/// it again.
/// </summary>
public sealed class FxInfo : Behaviour
{
    public GlobalConst.FXType FxType;
    public ViewEntity? Caster;
    public ViewEntity? Target;
    public uint EffectID;
    public new string Path = "";
    public bool IsSeted;
    public bool isAdded;

    /// <summary>
    /// Finds the effect's information or adds one, then tags it. An effect tagged <c>Scene</c> stays a scene
    /// effect whatever kind it is tagged with later.
    /// </summary>
    public static FxInfo? SetFxInfo(Transform? fx, GlobalConst.FXType type, uint effectId, ViewEntity? caster, ViewEntity? target,
        string path = "")
    {
        if (fx == null || !EngineObject.IsAlive(fx.Object)) return null;
        var info = fx.Object.Get<FxInfo>() ?? fx.Object.Add<FxInfo>();
        if (info.FxType == GlobalConst.FXType.Scene) type = GlobalConst.FXType.Scene;
        info.Set(type, effectId, caster, target, path);
        return info;
    }

    public void Set(GlobalConst.FXType type, uint effectId, ViewEntity? caster, ViewEntity? target, string? path)
    {
        // Counted under its old tag, it leaves the count as that tag first: the budget takes off what it put on.
        if (isAdded && (type != FxType || !ReferenceEquals(caster, Caster) || !ReferenceEquals(target, Target))) Uncount();
        FxType = type;
        EffectID = effectId;
        Caster = caster;
        Target = target;
        Path = path ?? "";
        Count();
        IsSeted = true;
    }

    private void Count()
    {
        if (isAdded || FxType == GlobalConst.FXType.None || ViewEntityManager.Instance is not { } views) return;
        views.AddFxCount(this);
        isAdded = true;
    }

    // Only an effect that was counted is taken off: one tagged before the views existed would lower another's count.
    private void Uncount()
    {
        if (isAdded && ViewEntityManager.Instance is { } views) views.RemoveFxCount(this);
        isAdded = false;
    }

    protected override void OnEnabled() => Count();

    protected override void OnDisabled()
    {
        Uncount();
        FxType = GlobalConst.FXType.None;
        EffectID = 0;
        Caster = null;
        Target = null;
        IsSeted = false;
        Path = "";
    }
}
