/*
 * Keeps one camera box record of the current map and ties it to a scene object that exists only
 * while the record is streamed in. TryRead builds the record from the entity's props and refuses
 * bad input. CameraBoxManager files the record under its position; Load then asks the manager for
 * the scene object, and Release has it destroyed again by ID.
 */
using System.Globalization;
using System.Numerics;
using Game.Config;
using Game.World;

namespace Game.Cameras;

/// <summary>A "CameraBox" map entity: where the box stands, how big it is, what it looks at and when.</summary>
public sealed class CameraBoxInfo : IDynamicObj
{
    public int ID;
    public int EntityID;
    public Vector3 Position;
    public float RotationY;
    public Vector3 Scale;
    public int TargetEntityID;
    public string TaskCheck = "";
    public CameraBox? CameraBox;
    public bool IsValid;

    public void Load()
    {
        IsValid = true;
        // A repeated Load keeps a living box; one that was destroyed elsewhere is made anew.
        if (!Engine.EngineObject.IsAlive(CameraBox)) CameraBox = CameraBoxManager.Instance.CreateCameraBox(this);
    }

    public void Release()
    {
        // The manager's Init releases each record it holds, loaded or not, so a record without a
        // scene object has to pass here without effect.
        if (!IsValid) return;
        IsValid = false;
        CameraBoxManager.Instance.RemoveCameraBox(ID);
        CameraBox = null;
    }

    /// <summary>
    /// The record of a map entity, or null with <paramref name="error"/> naming the prop that is missing or does
    /// not parse (numbers in the invariant culture; the task condition as <see cref="CameraBox.TryReadTaskCheck"/> reads it).
    /// </summary>
    public static CameraBoxInfo? TryRead(MapEntity entity, out string error)
    {
        error = "";
        var props = entity.Props;
        if (props is null) { error = "it has no props"; return null; }
        // The checks stop at the first failure, so the error names a single prop even when several
        // are bad.
        if (!Float(props, "ScaleX", out var sx, ref error) || !Float(props, "ScaleY", out var sy, ref error) || !Float(props, "ScaleZ", out var sz, ref error))
            return null;
        if (!props.TryGetValue("TargetEntityID", out var target) || !int.TryParse(target, NumberStyles.Integer, CultureInfo.InvariantCulture, out var targetId))
        {
            error = "prop \"TargetEntityID\" is missing or not an integer";
            return null;
        }
        if (!props.TryGetValue("TaskCheck", out var check) || check is null) { error = "prop \"TaskCheck\" is missing"; return null; }
        // Only the verdict counts here: the parsed terms are discarded and the record keeps the
        // raw text.
        if (!CameraBox.TryReadTaskCheck(check, out _, out _, out var why)) { error = "prop \"TaskCheck\" " + why; return null; }
        if (!float.IsFinite(entity.Position.X) || !float.IsFinite(entity.Position.Y) || !float.IsFinite(entity.Position.Z) || !float.IsFinite(entity.Dir))
        {
            error = "its position or direction is not a finite number";
            return null;
        }
        return new CameraBoxInfo
        {
            ID = entity.ID,
            EntityID = entity.EntityID,
            Position = entity.Position,
            RotationY = entity.Dir,
            Scale = new Vector3(sx, sy, sz),
            TargetEntityID = targetId,
            TaskCheck = check,
        };
    }

    private static bool Float(Dictionary<string, string> props, string name, out float value, ref string error)
    {
        value = 0;
        // Parsing alone is not enough: "NaN" is accepted by the float parser, and would end up in
        // the scale of the scene object.
        if (props.TryGetValue(name, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
            return true;
        error = $"prop \"{name}\" is missing or not a number";
        return false;
    }
}
