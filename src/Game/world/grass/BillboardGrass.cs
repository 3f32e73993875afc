using System.Numerics;
using Engine;

namespace Game.World;

/// <summary>Turns billboard grass to face the camera, a few times a second and only while some camera sees it.</summary>
public sealed class BillboardGrass : Behaviour
{
    public Vector3 cameraEuler, lastCamEuler, objEuler;
    public float targetEulerY;
    public float UpdateInterval = 0.2f;
    public float minDegree = 5;
    public bool StartLOD = true;

    // Authored with the billboards; nothing reads them at run time.
    public Vector3 deltaPos;
    public float degree;
    public Vector2 curUVOffser, lastUVOffset;
    public Material? bbMat;
    public int indexOffset;
    public float bbIntervalDegree = 22.5f;

    protected override void OnEnabled() => CallEvery(UpdateBillBoard, 0.1f, UpdateInterval);

    protected override void OnDisabled() => CancelCalls();

    protected override void OnDestroyed() => CancelCalls();

    protected override void OnVisibilityChanged(bool visible) => StartLOD = visible;

    public void UpdateBillBoard()
    {
        if (!StartLOD || Camera.Main is not { } camera) return;
        cameraEuler = camera.Transform.EulerAngles;
        var delta = Vector3.Abs(cameraEuler - lastCamEuler);
        if (delta.X < minDegree && delta.Y < minDegree && delta.Z < minDegree) return;
        lastCamEuler = cameraEuler;
        objEuler = Transform.EulerAngles;
        targetEulerY = cameraEuler.Y <= 180 ? cameraEuler.Y + 180 : cameraEuler.Y - 180;
        Transform.EulerAngles = new Vector3(objEuler.X, targetEulerY + 180, objEuler.Z);
    }
}
