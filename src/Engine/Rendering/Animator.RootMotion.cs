using System.Numerics;

namespace Engine;

// Root motion: with the switch on, the horizontal travel of the root node's position curve over a step is taken
// out of the pose and reported as the step's delta, so the character is moved by it rather than the model.
public sealed partial class Animator
{
    /// <summary>The node whose position curve carries the motion (the last part of its path).</summary>
    public string RootMotionNode { get; set; } = "Bip001";

    /// <summary>The root motion of the last step in the animator object's local space (0 with the switch off).</summary>
    public Vector3 DeltaPosition { get; private set; }

    /// <summary>The same in world space.</summary>
    public Vector3 WorldDeltaPosition => Vector3.Transform(DeltaPosition, Transform.Rotation);

    private NodeCurve? RootCurve(AnimationClip clip)
    {
        foreach (var c in clip.NodeCurves)
            if (c.Property == NodeProperty.Position && LastPart(c.Path) == RootMotionNode) return c;
        return null;
    }

    private static string LastPart(string path)
    {
        int cut = path.LastIndexOf('/');
        return cut >= 0 ? path[(cut + 1)..] : path;
    }

    // The step ran from one clip time to another; a looping clip that wrapped adds its last lap's tail and start.
    private void TakeRootMotion(AnimationClip clip, float fromNormalized, float toNormalized)
    {
        DeltaPosition = Vector3.Zero;
        if (!RootMotion || RootCurve(clip) is not { } curve) return;
        float from = clip.TimeAt(fromNormalized), to = clip.TimeAt(toNormalized);
        Vector4 d;
        if (clip.Loops && toNormalized > fromNormalized && MathF.Floor(toNormalized) > MathF.Floor(fromNormalized) && to < clip.Length)
            d = curve.Evaluate(clip.Length) - curve.Evaluate(from) + curve.Evaluate(to) - curve.Evaluate(0);
        else d = curve.Evaluate(to) - curve.Evaluate(from);
        DeltaPosition = new Vector3(d.X, 0, d.Z);
    }

    // Keeps the root node over its start place while the motion moves the character instead.
    private void PinRootNode(AnimationClip clip, Transform?[] bindings)
    {
        if (!RootMotion) return;
        var curves = clip.NodeCurves;
        for (int i = 0; i < curves.Count && i < bindings.Length; i++)
        {
            var c = curves[i];
            if (c.Property != NodeProperty.Position || LastPart(c.Path) != RootMotionNode || bindings[i] is not { } t) continue;
            var start = c.Evaluate(0);
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(start.X, p.Y, start.Z);
            return;
        }
    }
}
