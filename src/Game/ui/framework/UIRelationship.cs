using Engine;

namespace Game.Ui;

/// <summary>
/// The root of the relation tree ("UIRelation"): every node below it with a <see cref="UIProperty"/> describes
/// the panel of its name, and its place says which panel is its father, its brothers and its children.
/// </summary>
public sealed class UIRelationship : Behaviour
{
    public UIRelationList pUIRelationList = new();

    protected override void OnAwake()
    {
        pUIRelationList = new UIRelationList();
        Mirror(Transform, pUIRelationList);
    }

    private static void Mirror(Transform node, UIRelationList entry)
    {
        entry.NodeProperty = node.Object.Get<UIProperty>();
        for (int i = 0; i < node.ChildCount; i++)
        {
            var child = new UIRelationList();
            Mirror(node.GetChild(i), child);
            entry.ChildList.Add(child);
        }
    }

    /// <summary>The first node of that name, depth first, node before children.</summary>
    public UIProperty? GetUIPropertyWithUIName(string Name)
    {
        if (pUIRelationList.NodeProperty == null && pUIRelationList.ChildList.Count == 0) Mirror(Transform, pUIRelationList);
        return GetUIPropertyWithName(Name, pUIRelationList);
    }

    private static UIProperty? GetUIPropertyWithName(string name, UIRelationList entry)
    {
        if (EngineObject.IsAlive(entry.NodeProperty) && entry.NodeProperty.Name == name) return entry.NodeProperty;
        foreach (var child in entry.ChildList)
            if (GetUIPropertyWithName(name, child) is { } hit) return hit;
        return null;
    }

    /// <summary>The direct children first, then each child's subtree in order.</summary>
    public UIProperty? GetChildUIPropertyWithUIName(string Name, Transform? node)
    {
        if (!EngineObject.IsAlive(node)) return null;
        for (int i = 0; i < node.ChildCount; i++)
        {
            var p = node.GetChild(i).Object.Get<UIProperty>();
            if (EngineObject.IsAlive(p) && p.Name == Name) return p;
        }
        for (int i = 0; i < node.ChildCount; i++)
            if (GetChildUIPropertyWithUIName(Name, node.GetChild(i)) is { } hit) return hit;
        return null;
    }

    /// <summary>Up the ancestors that describe panels: the ancestor itself or anything in its subtree.</summary>
    public UIProperty? GetParentUIPropertyWithUIName(string Name, Transform? node)
    {
        var parent = GetParentUIPropertyWithUIName(node);
        if (parent == null) return null;
        if (parent.Name == Name) return parent;
        return GetChildUIPropertyWithUIName(Name, parent.Transform) ?? GetParentUIPropertyWithUIName(Name, node!.Parent);
    }

    public UIProperty? GetParentUIPropertyWithUIName(Transform? node)
    {
        if (!EngineObject.IsAlive(node) || node.Parent == null) return null;
        var p = node.Parent.Object.Get<UIProperty>();
        return EngineObject.IsAlive(p) ? p : null;
    }

    public void ResetTreeSortOrder(Transform? rootNode, int treeIndex)
    {
        if (!EngineObject.IsAlive(rootNode)) return;
        if (rootNode.Object.Get<UIProperty>() is { } p)
        {
            p.TreeIndex = treeIndex;
            p.SortOrder = rootNode.SiblingIndex + 1000 * treeIndex;
        }
        for (int i = 0; i < rootNode.ChildCount; i++) ResetTreeSortOrder(rootNode.GetChild(i), treeIndex + 1);
    }
}
