/*
 * Keeps one position point of the map and, between Load and Release, the transform that
 * CameraBoxManager makes for it and destroys by ID.
 */
using System.Numerics;
using Game.World;

namespace Game.Cameras;

/// <summary>A "PositionPoint" map entity: a named place a camera box can look at.</summary>
public sealed class PositionPointInfo : IDynamicObj
{
    public int ID;
    public int EntityID;
    public Vector3 Position;
    public Engine.Transform? PositionPoint;
    public bool IsValid;

    public void Load()
    {
        IsValid = true;
        if (!Engine.EngineObject.IsAlive(PositionPoint)) PositionPoint = CameraBoxManager.Instance.CreatePositionPoint(this);
    }

    public void Release()
    {
        // The manager's Init also releases points that were not loaded; they stop here.
        if (!IsValid) return;
        IsValid = false;
        CameraBoxManager.Instance.RemovePositionPoint(ID);
        PositionPoint = null;
    }
}
