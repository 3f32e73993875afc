using Engine;

namespace Game.Core;

// Stands in for the Lua helper's environment manager; start-up only wakes its holder.
public sealed class RavelManager : Behaviour
{
    protected override void OnAwake() => Log.Info("lua: the Lua environment manager stand-in woke (no scripts run)");
}
