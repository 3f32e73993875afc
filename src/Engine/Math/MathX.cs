using System.Numerics;

namespace Engine;

/// <summary>Scalar and vector helpers in the game's conventions (degrees, Y up).</summary>
public static class MathX
{
    /// <summary>Equal within a relative tolerance, or within a tiny absolute one near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>The game's vector equality: squared distance below 9.99999944e-11.</summary>
    public static bool VecEquals(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 9.99999944e-11f;

    /// <summary>The unsigned angle between two directions, in degrees (0 when either is zero).</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        float denom = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denom < 1e-15f) return 0f;
        float dot = Math.Clamp(Vector3.Dot(from, to) / denom, -1f, 1f);
        return MathF.Acos(dot) * Rotations.Rad2Deg;
    }

    /// <summary>The angle from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>, signed by the turn's direction.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        float angle = Angle(from, to);
        return Vector3.Dot(axis, Vector3.Cross(from, to)) < 0 ? -angle : angle;
    }

    /// <summary>The shortest difference between two angles in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len == 0f ? target : current + d / len * maxDistance;
    }

    /// <summary>Rounds halves to the even neighbour (2.5 → 2, 3.5 → 4).</summary>
    public static int RoundHalfEven(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    /// <summary><paramref name="t"/> wrapped into [0, <paramref name="length"/>).</summary>
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Goes from 0 up to <paramref name="length"/> and back as <paramref name="t"/> grows.</summary>
    public static float PingPong(float t, float length)
    {
        t = Repeat(t, length * 2f);
        return length - MathF.Abs(t - length);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);

    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Math.Clamp((v - a) / (b - a), 0f, 1f);

    /// <summary>
    /// One step of the critically damped spring: smooth time at least 0.0001, speed limited to
    /// <paramref name="maxSpeed"/>, and never past the target (there the velocity becomes 0).
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float maxSpeed, float dt)
    {
        float T = MathF.Max(0.0001f, smoothTime);
        float w = 2f / T;
        float x = w * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float maxChange = maxSpeed * T;
        float d = Math.Clamp(current - target, -maxChange, maxChange);
        float goal = current - d;
        float temp = (velocity + w * d) * dt;
        velocity = (velocity - w * temp) * k;
        float result = goal + (d + temp) * k;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = 0f;
        }
        return result;
    }

    /// <inheritdoc cref="SmoothDamp(float, float, ref float, float, float, float)"/>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float maxSpeed, float dt)
    {
        float T = MathF.Max(0.0001f, smoothTime);
        float w = 2f / T;
        float x = w * dt;
        float k = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var d = current - target;
        float maxChange = maxSpeed * T;
        if (d.LengthSquared() > maxChange * maxChange) d = Vector3.Normalize(d) * maxChange;
        var goal = current - d;
        var temp = (velocity + w * d) * dt;
        velocity = (velocity - w * temp) * k;
        var result = goal + (d + temp) * k;
        if (Vector3.Dot(target - current, result - target) > 0f)
        {
            result = target;
            velocity = Vector3.Zero;
        }
        return result;
    }
}
