using System.Globalization;

namespace Game.Util;

/// <summary>A node of <see cref="SimpleKDTree{T}"/>: `LChild` holds the smaller-or-equal side of this node's axis, `RChild` the greater-or-equal side.</summary>
public class TreeNode<T>
{
    public TreeNode<T>? Parent;
    public T Val;
    public TreeNode<T>? LChild;
    public TreeNode<T>? RChild;
    public float PosX;
    public float PosY;
    public int Depth;

    public TreeNode(T val, float x, float y)
    {
        Val = val;
        PosX = x;
        PosY = y;
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{{{0},{1}}}", PosX, PosY);
}
