using Engine;

namespace Game.Render;

/// <summary>A plain water surface: only its waves move.</summary>
public sealed class WaterBasicScript : Behaviour
{
    protected override void OnUpdate() => WaterWaves.Animate(Object.Get<Renderer>(), GameTime.Elapsed);
}
