using Engine;

namespace Game.Render;

/// <summary>A small water surface (a pond, a basin): only its waves move.</summary>
public sealed class SmallWaterScript : Behaviour
{
    protected override void OnUpdate() => WaterWaves.Animate(Object.Get<Renderer>(), GameTime.Elapsed);
}
