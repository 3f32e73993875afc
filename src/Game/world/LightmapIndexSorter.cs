using Engine;

namespace Game.World;

/// <summary>A light-map index holder for templates that are not open-world blocks.</summary>
public sealed class LightmapIndexSorter : Behaviour, ILightmapIndexSorter
{
    public int[]? m_LightMapIndex { get; set; }

    private readonly List<RendererLightMapInfo> m_temporaryRendererLightMapInfos = new();

    protected override void OnStart() => RefreshLightmap(m_LightMapIndex);

    public void RefreshLightmap(int[]? lightmapIndex) => RefreshBelow(this, Object, lightmapIndex, m_temporaryRendererLightMapInfos);

    /// <summary>Stores the map in the holder and hands it to every renderer binding below, inactive ones included.</summary>
    internal static void RefreshBelow(ILightmapIndexSorter holder, SceneObject root, int[]? map, List<RendererLightMapInfo> scratch)
    {
        holder.m_LightMapIndex = map;
        if (!EngineObject.IsAlive(root)) return;
        root.FindAllInTree(scratch, includeInactive: true);
        foreach (var info in scratch) info.RefreshIndex(map);
        scratch.Clear();
    }

    /// <summary>The nearest holder on the object itself or on its active ancestors, or null.</summary>
    public static ILightmapIndexSorter? FindHolder(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var o = t.Object;
            if (!EngineObject.IsAlive(o)) continue;
            if (!ReferenceEquals(o, obj) && !o.ActiveInTree) continue;
            if (o.Get<ILightmapIndexSorter>() is { } holder) return holder;
        }
        return null;
    }
}
