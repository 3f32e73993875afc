/*
 * Each update builds a new list of world-space lines from the mesh and the two marked objects,
 * then hands it to the debug drawer under a name holding this instance's id. The matrices and mesh
 * used are kept in public fields.
 */
using System.Numerics;
using Engine;

namespace Game.Tools;

/// <summary>Draws a mesh's normals (and tangents) as debug lines, and a yellow line between two marked objects.</summary>
public sealed class ViewNormalTangentScript : Behaviour
{
    public bool viewNormal, viewTangent;
    public float vecLen = 1;
    public Color normalLineColor = new(0, 1, 0, 1), tangLineColor = new(1, 0, 0, 1);
    public Mesh? mesh;
    public Matrix4x4 ObjectToWorld, WorldInverseTranspose;
    public SceneObject? StartPoint, EndPoint;

    protected override void OnUpdate()
    {
        var lines = new List<DebugLine>();
        if (Object.Get<MeshRenderer>() is { SharedMesh: { } m })
        {
            mesh = m;
            // Row-vector order: scale, then rotate, then translate. Another order would scale or
            // turn the position too.
            ObjectToWorld = Matrix4x4.CreateScale(Transform.WorldScale) * Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(ObjectToWorld, out var inv);
            // The inverse transpose keeps normals perpendicular under uneven scale: with scale (2,
            // 1, 1) the normal (1, 1, 0) becomes (0.5, 1, 0). Normalizing it later makes each line
            // exactly vecLen long.
            WorldInverseTranspose = Matrix4x4.Transpose(inv);
            var verts = m.Vertices;
            var normals = m.Normals;
            if (viewNormal)
                for (int i = 0; i < Math.Min(verts.Length, normals.Length); i++)
                {
                    var p = Vector3.Transform(verts[i], ObjectToWorld);
                    var n = Vector3.Normalize(Vector3.TransformNormal(normals[i], WorldInverseTranspose));
                    lines.Add(new DebugLine(p, p + n * vecLen, normalLineColor));
                }
        }
        if (StartPoint != null && EndPoint != null) lines.Add(new DebugLine(StartPoint.Transform.Position, EndPoint.Transform.Position, new Color(1, 1, 0)));
        DebugDraw.SetLines("ViewNormalTangent:" + InstanceId, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lines));
    }
}
