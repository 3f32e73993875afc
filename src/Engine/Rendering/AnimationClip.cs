using System.Numerics;

namespace Engine;

/// <summary>
/// A named animation of a given length. A clip read from a model also holds key curves for the model's nodes,
/// which <see cref="SampleInto"/> poses; a clip without curves only times its state.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    private readonly ClipCurve[] m_curves;

    public AnimationClip(string name, float length, bool loops = false, ClipCurve[]? curves = null) : base(name)
    {
        Length = length;
        Loops = loops;
        m_curves = curves ?? [];
    }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loops { get; }

    public IReadOnlyList<ClipCurve> Curves => m_curves;

    /// <summary>
    /// The clip's time at a normalized time: a looping clip wraps, except that a whole number above 0 stands at the
    /// end (so "normalized time 1" shows the last pose, not the first); a clip that does not loop stays within its length.
    /// </summary>
    public float TimeAt(float normalizedTime)
    {
        if (!float.IsFinite(normalizedTime) || Length <= 0) return 0;
        if (!Loops) return Math.Clamp(normalizedTime, 0, 1) * Length;
        float whole = MathF.Floor(normalizedTime);
        float frac = normalizedTime - whole;
        return frac == 0 && normalizedTime > 0 ? Length : frac * Length;
    }

    /// <summary>
    /// Poses the nodes below <paramref name="root"/> at the clip time <paramref name="time"/>; a curve whose node is
    /// missing is skipped. <paramref name="bindings"/> caches each curve's transform for this root (filled on first use).
    /// </summary>
    public void SampleInto(Transform root, float time, Transform?[] bindings)
    {
        for (int i = 0; i < m_curves.Length && i < bindings.Length; i++)
        {
            var c = m_curves[i];
            var t = bindings[i] ??= c.Path.Length == 0 ? root : root.FindPath(c.Path);
            if (t is null || !EngineObject.IsAlive(t)) continue;
            var v = c.Evaluate(time);
            switch (c.Property)
            {
                case ClipProperty.Position: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
                case ClipProperty.Rotation: t.LocalRotation = Quaternion.Normalize(new Quaternion(v.X, v.Y, v.Z, v.W)); break;
                case ClipProperty.Scale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            }
        }
    }
}

public enum ClipProperty
{
    Position,
    Rotation,
    Scale,
}

/// <summary>
/// Keys of one node's position, rotation (x, y, z, w) or scale, at rising times, played linearly (rotations by
/// the shorter arc); <paramref name="Path"/> is the node's "/"-separated path below the model's root.
/// </summary>
public sealed record ClipCurve(string Path, ClipProperty Property, float[] Times, Vector4[] Values)
{
    public Vector4 Evaluate(float time)
    {
        int n = Math.Min(Times.Length, Values.Length);
        if (n == 0) return Property == ClipProperty.Scale ? Vector4.One : Property == ClipProperty.Rotation ? new Vector4(0, 0, 0, 1) : Vector4.Zero;
        if (n == 1 || !(time > Times[0])) return Values[0];
        if (time >= Times[n - 1]) return Values[n - 1];
        int hi = Array.BinarySearch(Times, 0, n, time);
        if (hi < 0) hi = ~hi;
        int lo = hi - 1;
        float span = Times[hi] - Times[lo];
        float f = span > 0 ? (time - Times[lo]) / span : 1;
        if (Property != ClipProperty.Rotation) return Vector4.Lerp(Values[lo], Values[hi], f);
        var a = new Quaternion(Values[lo].X, Values[lo].Y, Values[lo].Z, Values[lo].W);
        var b = new Quaternion(Values[hi].X, Values[hi].Y, Values[hi].Z, Values[hi].W);
        var q = Quaternion.Slerp(a, b, f);
        return new Vector4(q.X, q.Y, q.Z, q.W);
    }
}
