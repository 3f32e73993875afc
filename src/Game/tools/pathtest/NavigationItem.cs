using System.Numerics;

namespace Game.Tools;

/// <summary>One target of the path-finding soak test: a map entity of the open world.</summary>
public sealed class NavigationItem
{
    public string ID = "";
    public Vector3 Position;
    public bool IsRachable;
}
