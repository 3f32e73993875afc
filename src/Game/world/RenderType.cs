using Engine;

namespace Game.World;

/// <summary>A mesh and material pair drawn together; equal when both are the same live engine objects.</summary>
public sealed class RenderType : IEquatable<RenderType>
{
    public Mesh? mesh;
    public Material? material;

    private static EngineObject? Live(EngineObject? o) => EngineObject.IsAlive(o) ? o : null;

    public bool Equals(RenderType? other) =>
        other != null && ReferenceEquals(Live(mesh), Live(other.mesh)) && ReferenceEquals(Live(material), Live(other.material));

    public override bool Equals(object? obj) => Equals(obj as RenderType);

    public override int GetHashCode() => (Live(mesh)?.GetHashCode() ?? 0) + (Live(material)?.GetHashCode() ?? 0);
}
