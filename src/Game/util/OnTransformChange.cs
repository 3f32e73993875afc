/*
 * Compares the transform with the last values it recorded and calls the matching handler on a
 * difference. OnAwake takes the first snapshot, so the starting placement itself is not reported.
 * OnUpdate then checks position, rotation and scale in that order.
 */
using System.Numerics;
using Engine;

namespace Game.Util;

/// <summary>Calls back, each frame, when its object's world position, world rotation angles or local scale changed.</summary>
public sealed class OnTransformChange : Behaviour
{
    public Action<Transform>? onPostion;
    public Action<Transform>? onRotation;
    public Action<Transform>? onScale;
    private Transform? trans;
    private Vector3 startPostion, startRotation, startScale;

    protected override void OnAwake()
    {
        trans = Transform;
        startPostion = trans.Position;
        startRotation = trans.EulerAngles;
        startScale = trans.LocalScale;
    }

    protected override void OnUpdate()
    {
        if (trans == null) return;
        var p = trans.Position;
        if (!MathTool.VecEquals(p, startPostion))
        {
            onPostion?.Invoke(trans);
            // Stores the value read before the handler ran, so a move made by the handler itself
            // is compared again on the next update.
            startPostion = p;
        }
        var r = trans.EulerAngles;
        if (!MathTool.VecEquals(r, startRotation))
        {
            onRotation?.Invoke(trans);
            startRotation = r;
        }
        var s = trans.LocalScale;
        if (!MathTool.VecEquals(s, startScale))
        {
            onScale?.Invoke(trans);
            startScale = s;
        }
    }
}
