namespace Game.Ui;

/// <summary>One entry of the relation tree's mirror: a node's panel settings and its children's entries.</summary>
public sealed class UIRelationList
{
    public UIProperty? NodeProperty;
    public List<UIRelationList> ChildList = new();
}
