using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>One logical cell of a recycling list; the scripts may read and write its fields.</summary>
public sealed class CellInfo
{
    /// <summary>Only for queued adds: the index the cell is to be inserted at.</summary>
    public int id;
    public int templateType;
    public float width;
    public float height;

    /// <summary>The cell's top-left corner from the content's top-left corner (y downward as negative values).</summary>
    public Vector3 rpos;
    public bool inRange;

    /// <summary>The object showing the cell, null while the cell lies out of range.</summary>
    public SceneObject? obj;
}
