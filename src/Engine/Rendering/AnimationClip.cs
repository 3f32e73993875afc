namespace Engine;

/// <summary>
/// A named animation of a given length. A clip read from a ".clip" file also carries curves over the local
/// pose of the nodes under the object it is sampled on, and timed events.
/// </summary>
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(string name, float length, bool loops = false) : base(name)
    {
        Length = length;
        Loops = loops;
    }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    public bool Loops { get; }

    public IReadOnlyList<ClipCurve> Curves { get; init; } = [];

    public IReadOnlyList<ClipEvent> Events { get; init; } = [];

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
