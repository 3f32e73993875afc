/*
 * Finds heights by casting rays straight down, and converts between screen, camera and world
 * directions. The ground queries go through FirstGroundHit with a layer mask and start well above
 * the wanted place, so a point lying in or under the surface still finds it. The player position,
 * main camera and mouse position come from replaceable functions that are asked on every call.
 * Missing objects or hits give a neutral result such as zero or false, which callers must tell
 * apart from a real one.
 */
using System.Numerics;
using Engine;

namespace Game.Util;

// The helper library's ground and camera helpers: rays to the ground, off-camera tests and mouse positions.
public static partial class MyUtils
{
    private const float GroundRayLength = 2147483648f;
    /// <summary>
    /// Ray masks hold one bit per layer, so the layer number is shifted into its bit.
    /// </summary>
    private static readonly int GroundMask = 1 << (int)LayerName.Ground;
    private static readonly int CameraPushMask = 1 << (int)LayerName.Camera_Push;

    /// <summary>The local player view's position; null without a player.</summary>
    public static Func<Vector3?> PlayerViewPosition { get; set; } = () =>
        Game.Entity.ViewEntityManager.Instance?.Player is var p && EngineObject.IsAlive(p) ? p.Position : null;

    /// <summary>The main camera of the cameras subsystem; a test may answer for it.</summary>
    public static Func<Camera?> MainCameraSource { get; set; } = () => Game.Cameras.MainCamera.Instance;

    /// <summary>
    /// Takes element 0 as the answer and so depends on the order in which RaycastAllAsend returns
    /// its hits.
    /// </summary>
    private static bool FirstGroundHit(Vector3 start, int mask, out RayHit hit)
    {
        var (hits, count) = RaycastHelper.RaycastAllAsend(start, -Vector3.UnitY, GroundRayLength, mask);
        hit = count > 0 ? hits![0] : default;
        return count > 0;
    }

    public static bool GetNearestHitInGround(Vector3 point, out RayHit hit, float upOffset) =>
        FirstGroundHit(point + new Vector3(0, upOffset, 0), GroundMask, out hit);

    /// <summary>
    /// The result 0 also stands for no player or no ground found, so it does not prove that the
    /// player is standing on something.
    /// </summary>
    public static float GetPlayerDistanceToGround()
    {
        var p = PlayerViewPosition();
        if (p == null || !GetNearestHitInGround(p.Value, out var hit, 1000)) return 0;
        return MathF.Abs(p.Value.Y - hit.Point.Y);
    }

    public static bool GetPointOnGround(float x, float z, out Vector3 pos, bool needMeshRender = false, float desireY = 0)
    {
        if (!FirstGroundHit(new Vector3(x, desireY + 1000, z), GroundMask, out var hit))
        {
            // On a miss pos is still usable, at height 0 under the given x and z.
            pos = new Vector3(x, 0, z);
            return false;
        }
        // Lifts the point slightly off the surface it hit.
        pos = hit.Point + new Vector3(0, 0.02f, 0);
        if (!needMeshRender) return true;
        // With needMeshRender, false can come with a valid ground point: the surface was hit but
        // has no enabled renderer on its object.
        var mr = hit.Object?.Get<MeshRenderer>();
        return mr != null && mr.Enabled;
    }

    /// <summary>
    /// Takes the higher of the ground and Camera_Push surfaces: 2 and 3.5 give 3.5. The height
    /// starts at 0, so surfaces at or below 0 count as not found.
    /// </summary>
    public static bool GetPointOnSceneColliderMesh(float x, float z, out Vector3 pos, float desireY = 0)
    {
        float h = 0;
        var start = new Vector3(x, desireY + 1000, z);
        if (FirstGroundHit(start, GroundMask, out var g) && g.Point.Y > 0) h = g.Point.Y;
        if (FirstGroundHit(start, CameraPushMask, out var c) && c.Point.Y > h) h = c.Point.Y;
        pos = new Vector3(x, h, z);
        return h > 0;
    }

    public static bool Raycast(Ray ray, float distance, int layer, out RayHit hit) => Physics.CastRay(ray, out hit, distance, layer);

    public static bool IsOutCamera(SceneObject gameObject, Camera camera, float offsetAngle)
    {
        if (EngineObjectIsNull(gameObject) || EngineObjectIsNull(camera)) return false;
        var f = camera.Transform.Forward.Toxz();
        var d = (gameObject.Transform.Position - camera.Transform.Position).Toxz();
        float angle = UnsignedAngle(f, d);
        // A positive offset narrows the accepted cone: with a field of view of 60, an object at 25
        // degrees is in, but with an offset of 10 it is out (35 > 30).
        return angle + offsetAngle > camera.FieldOfView / 2;
    }

    public static Vector3 GetFreeModeDirection(float dirX, float dirZ)
    {
        var cam = MainCameraSource();
        if (EngineObjectIsNull(cam)) return Vector3.Zero;
        var f = cam!.Transform.Forward.Toxz();
        // A camera looking straight up or down has no horizontal forward, and normalizing zero
        // would yield NaN.
        f = f.LengthSquared() > 0 ? Vector3.Normalize(f) : Vector3.Zero;
        // The forward direction turned a quarter to the right: (0,0,1) gives (1,0,0), so a
        // positive dirX moves to the camera's right.
        var r = new Vector3(f.Z, 0, -f.X);
        var d = r * dirX + f * dirZ;
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : d;
    }

    public static void CameraFollowMove(Vector2 touchPosition, Transform dragTransform, Camera camera, float speed, float startMovePercent)
    {
        int hw = Screen.Width / 2, hh = Screen.Height / 2;
        // Integer halves are 0 for a screen under two pixels, and the next line divides by them.
        if (hw == 0 || hh == 0) return;
        // Offset from the screen centre as a share of half the screen: x 1440 on a width of 1920
        // gives 0.5. The axes get separate dead zones below.
        var v = new Vector3((touchPosition.X - hw) / hw, 0, (touchPosition.Y - hh) / hh);
        if (MathF.Abs(v.X) < startMovePercent) v.X = 0;
        if (MathF.Abs(v.Z) < startMovePercent) v.Z = 0;
        // No frame time enters here, so speed is the distance per call at full deflection.
        if (!EngineObjectIsNull(dragTransform)) dragTransform.Position += v * speed;
        if (!EngineObjectIsNull(camera)) camera.Transform.Position += v * speed;
    }

    /// <summary>The mouse position of this frame, in pixels from the bottom-left corner of the screen.</summary>
    public static Func<Vector2> MousePosition { get; set; } = () => Input.Mouse.Position;

    public static Vector3 GetPositionByMousePosition(Camera camera, float distance)
    {
        // Full height of the view at this distance; dividing by 360 halves the angle while
        // converting it to radians. A field of view of 90 at distance 10 gives 20.
        float h = MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * distance * 2;
        var m = MousePosition();
        // The point is relative to the camera, not in world space: the screen centre gives (0, 0,
        // distance).
        return new Vector3((m.X / Screen.Width - 0.5f) * h * camera.Aspect, (m.Y / Screen.Height - 0.5f) * h, distance);
    }

    /// <summary>
    /// Z is not looked at, so a point behind the camera can pass; x equal to the width is already
    /// outside.
    /// </summary>
    public static bool IsScreenPointOutOfViewFustum(Vector3 ScreenPos) =>
        ScreenPos.X < 0 || ScreenPos.Y < 0 || ScreenPos.X >= Screen.Width || ScreenPos.Y >= Screen.Height;
}
