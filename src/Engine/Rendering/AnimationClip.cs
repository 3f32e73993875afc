namespace Engine;

/// <summary>
/// A named animation of a given length. A clip read from a ".clip" file also carries curves over the local
/// pose of the nodes under the object it is sampled on, and timed events; a clip read from a model carries
/// <see cref="NodeCurves"/> over its nodes (rotations as quaternions), which <see cref="PoseNodes"/> applies.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(string name, float length, bool loops = false) : base(name)
    {
        Length = length;
        Loops = loops;
    }

    private string? m_hashedName;
    private int m_nameHash;

    /// <summary>The <see cref="AnimHash"/> of the clip's name, worked out again only when the name changed.</summary>
    public int NameHash
    {
        get
        {
            var name = Name;
            if (!ReferenceEquals(name, m_hashedName))
            {
                m_nameHash = AnimHash.Of(name);
                m_hashedName = name;
            }
            return m_nameHash;
        }
    }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loops { get; }

    public IReadOnlyList<ClipCurve> Curves { get; init; } = [];

    public IReadOnlyList<ClipEvent> Events { get; init; } = [];

    public IReadOnlyList<NodeCurve> NodeCurves { get; init; } = [];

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
    /// Poses the nodes below <paramref name="root"/> by <see cref="NodeCurves"/> at <paramref name="time"/>; a curve
    /// whose node is missing is skipped. <paramref name="bindings"/> caches each curve's transform for this root.
    /// </summary>
    public void PoseNodes(Transform root, float time, Transform?[] bindings)
    {
        var curves = NodeCurves;
        for (int i = 0; i < curves.Count && i < bindings.Length; i++)
        {
            var c = curves[i];
            var t = bindings[i] ??= root.FindPath(c.Path);
            if (t is null || !EngineObject.IsAlive(t)) continue;
            var v = c.Evaluate(time);
            switch (c.Property)
            {
                case NodeProperty.Position: t.PoseLocalPosition(new System.Numerics.Vector3(v.X, v.Y, v.Z)); break;
                case NodeProperty.Rotation: t.PoseLocalRotation(System.Numerics.Quaternion.Normalize(new System.Numerics.Quaternion(v.X, v.Y, v.Z, v.W))); break;
                case NodeProperty.Scale: t.LocalScale = new System.Numerics.Vector3(v.X, v.Y, v.Z); break;
            }
        }
    }

    /// <summary>
    /// Sets the animated properties of the nodes under <paramref name="root"/> to their values at
    /// <paramref name="time"/> seconds; properties no curve animates keep their values, a path that names no
    /// node is passed over.
    /// </summary>
    public void SampleInto(SceneObject root, float time)
    {
        for (int i = 0; i < Curves.Count;)
        {
            // Curves of one node come together (the reader groups them), so each node's pose is set once.
            var path = Curves[i].Path;
            var node = root.Transform.FindPath(path);
            var pos = node?.LocalPosition ?? default;
            var euler = node?.LocalEulerAngles ?? default;
            var scale = node?.LocalScale ?? default;
            bool movePos = false, moveEuler = false, moveScale = false;
            for (; i < Curves.Count && Curves[i].Path == path; i++)
            {
                if (node is null) continue;
                var c = Curves[i];
                float v = c.Evaluate(time);
                switch (c.Target)
                {
                    case ClipProperty.Position: pos = With(pos, c.Axis, v); movePos = true; break;
                    case ClipProperty.Euler: euler = With(euler, c.Axis, v); moveEuler = true; break;
                    case ClipProperty.Scale: scale = With(scale, c.Axis, v); moveScale = true; break;
                }
            }
            if (node is null) continue;
            if (movePos) node.LocalPosition = pos;
            if (moveEuler) node.LocalEulerAngles = euler;
            if (moveScale) node.LocalScale = scale;
        }
    }

    private static System.Numerics.Vector3 With(System.Numerics.Vector3 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else if (axis == 1) v.Y = value;
        else v.Z = value;
        return v;
    }
}
