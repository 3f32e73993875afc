using System.Numerics;
using Engine;

namespace Game.Cameras;

/// <summary>
/// How far from the pivot scenery first blocks the view of a camera standing at a given place: five rays from
/// the pivot side toward that place, through the centre and the four corners of the view rectangle, the nearest
/// hit wins. It sits on the object of the camera that uses it.
/// </summary>
public sealed class RPGViewFrustum : Behaviour
{
    private const float DegToRad = 0.017453292f;

    public OcclusionHandling OcclusionHandling = OcclusionHandling.AlwaysZoomIn;

    /// <summary>The layers that block.</summary>
    public int OccludingLayers;

    /// <summary>Carried for the cameras; the check does not read them.</summary>
    public List<string> AffectingTags = ["AffectCameraZoom"];

    private Camera? m_camera;
    private Vector3 m_startPosition, m_targetPosition;
    private float m_halfWidth, m_halfHeight;
    private Vector3 _shiftUpperLeft, _shiftUpperRight, _shiftLowerLeft, _shiftLowerRight;

    public OcclusionHandling GetOcclusionHandling() => OcclusionHandling;

    public List<string> GetAffectingTags() => AffectingTags;

    /// <summary>The nearest distance, from its own ray's origin, at which a ray from the pivot side toward <paramref name="atPosition"/> is blocked; −1 when none is.</summary>
    public float CheckForOcclusion(Vector3 atPosition, Vector3 target, Camera camera)
    {
        if (OcclusionHandling == OcclusionHandling.DoNothing) return -1;
        m_camera = camera;
        m_startPosition = atPosition;
        m_targetPosition = target;
        SetCorners(atPosition, target, camera);
        var dir = atPosition - target;
        float length = dir.Length();
        if (OccludingLayers == 0 || length <= 0) return -1;
        // Only the nearest hit counts, so it is kept as the rays go rather than gathered and sorted.
        float nearest = float.PositiveInfinity;
        Cast(target, dir, length, ref nearest);
        Cast(target + _shiftUpperLeft, dir, length, ref nearest);
        Cast(target + _shiftUpperRight, dir, length, ref nearest);
        Cast(target + _shiftLowerLeft, dir, length, ref nearest);
        Cast(target + _shiftLowerRight, dir, length, ref nearest);
        return float.IsPositiveInfinity(nearest) ? -1 : nearest;
    }

    /// <summary>The corner offsets of the view rectangle at unit distance, as the last check set them up.</summary>
    public (Vector3 upperLeft, Vector3 upperRight, Vector3 lowerLeft, Vector3 lowerRight) Corners =>
        (_shiftUpperLeft, _shiftUpperRight, _shiftLowerLeft, _shiftLowerRight);

    internal void SetCorners(Vector3 atPosition, Vector3 target, Camera camera)
    {
        m_halfHeight = MathF.Tan(camera.FieldOfView * 0.5f * DegToRad);
        m_halfWidth = m_halfHeight * camera.Aspect;
        var d = target - atPosition;
        var r = camera.Transform.Right;
        var cross = Vector3.Cross(d, r);
        var u = cross.LengthSquared() > 0 ? Vector3.Normalize(cross) : Vector3.Zero;
        _shiftUpperLeft = -r * m_halfWidth + u * m_halfHeight;
        _shiftUpperRight = r * m_halfWidth + u * m_halfHeight;
        _shiftLowerLeft = -r * m_halfWidth - u * m_halfHeight;
        _shiftLowerRight = r * m_halfWidth - u * m_halfHeight;
    }

    private void Cast(Vector3 origin, Vector3 dir, float length, ref float nearest)
    {
        if (Physics.CastRay(new Ray(origin, dir), out var hit, length, OccludingLayers, QueryTriggerInteraction.Ignore) && hit.Distance < nearest)
            nearest = hit.Distance;
    }
}
