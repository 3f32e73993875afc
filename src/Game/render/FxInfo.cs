using Engine;
using Game.Core;

namespace Game.Render;

/// <summary>Marks a spawned effect with its type, effect id, caster and target, for the effect budget and for lookups.</summary>
public sealed class FxInfo : Behaviour
{
    public GlobalConst.FXType fxType;
    public uint fxId;
    public EngineObject? caster;
    public EngineObject? target;
    public string path = "";

    public static FxInfo? SetFxInfo(Transform? fx, GlobalConst.FXType type, uint id, EngineObject? caster, EngineObject? target, string path = "")
    {
        if (fx == null || !EngineObject.IsAlive(fx.Object)) return null;
        var info = fx.Object.Get<FxInfo>() ?? fx.Object.Add<FxInfo>();
        info.fxType = type;
        info.fxId = id;
        info.caster = caster;
        info.target = target;
        info.path = path;
        return info;
    }
}
