using Game.Resources;

namespace Game.World;

/// <summary>A grass cell's template load in flight.</summary>
public sealed class LoadInfo
{
    public DetailInfo Detail = null!;
    public AsyncLoadResult Operatin = null!;
}
