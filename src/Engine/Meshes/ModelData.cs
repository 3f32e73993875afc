using System.Numerics;

namespace Engine;

/// <summary>
/// A decoded ".glb" model as plain data, made off the main thread: its nodes (parents before children), the
/// mesh of each mesh node in the node's own space with its skin, and its animations as clips of node curves.
/// </summary>
public sealed class ModelData
{
    public string Name { get; init; } = "Model";
    public ModelNode[] Nodes { get; init; } = [];
    public ModelClip[] Clips { get; init; } = [];
}

/// <summary>
/// One node: its parent's index (−1 for a top node), its local pose, and for a mesh node the mesh and the node
/// indices of the mesh's bones (empty for a rigid mesh).
/// </summary>
public sealed record ModelNode(string Name, int Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale, MeshData? Mesh, int[] Joints);

/// <summary>An animation: its length in seconds and its curves by node path below the model's root.</summary>
public sealed record ModelClip(string Name, float Length, NodeCurve[] Curves);
