using System.Numerics;

namespace Game.Features;

/// <summary>
/// One placed building of a home: its instance id, its config id, its position relative to the building root (in
/// eighths of a world unit), its yaw in whole degrees, the buildings it rests on and those resting on it.
/// </summary>
public sealed class HomeBuildingData
{
    public uint id;
    public uint itemId;
    public Vector3 position;
    public ushort rotation;
    public List<uint> relyList = new();
    public List<uint> beRelyList = new();
}

/// <summary>One rectangle of the home's base field, in the building root's space: its centre (y 0) and its extent along x and z.</summary>
public sealed class BaseFloorInfo
{
    public Vector3 CenterPosition;
    public Vector2 Size;
}
