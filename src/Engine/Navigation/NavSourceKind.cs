namespace Engine;

public enum NavSourceKind
{
    Mesh,
    Heightfield,
    Box,
    /// <summary>Rasterised as the box of its size.</summary>
    Capsule,
}
