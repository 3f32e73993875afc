using Engine;

namespace Game.World;

/// <summary>A light-map index holder for templates that are not open-world blocks.</summary>
public sealed class LightmapIndexSorter : Behaviour, ILightmapIndexSorter
{
    /// <summary>The index map; a field, so a template can author it.</summary>
    public int[]? m_LightMapIndex;

    int[]? ILightmapIndexSorter.m_LightMapIndex { get => m_LightMapIndex; set => m_LightMapIndex = value; }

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

    /// <summary>
    /// The nearest holder on the object or its ancestors; none for an object that is not active, so a level that
    /// the destroy queue has already switched off cannot reset the maps of the level that replaced it.
    /// </summary>
    public static ILightmapIndexSorter? FindHolder(SceneObject obj)
    {
        if (!EngineObject.IsAlive(obj) || !obj.ActiveInTree) return null;
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Object.Get<ILightmapIndexSorter>() is { } holder) return holder;
        return null;
    }
}
