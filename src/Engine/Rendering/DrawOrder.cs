namespace Engine;

/// <summary>
/// The order the drawer draws a camera's renderers in, as one number each that sorts ascending: by render queue;
/// within an opaque queue (below <see cref="TransparentQueue"/>) the solid meshes first (the ground, and meshes whose
/// every pixel is opaque), nearest first, so that the depth test turns away what they hide before it is shaded; then
/// the sky, which fills only the pixels they left; then the other meshes and after them the sprites, each in the
/// order the camera saw them; the transparent queues farthest first. The other meshes keep the order seen because
/// they may blend (an effect's colour with alpha, a texture's soft edge): drawn after the solid ones and the sky,
/// they blend over what lies behind them, wherever they stand.
/// </summary>
public static class DrawOrder
{
    public const int TransparentQueue = 3000;

    /// <summary>The queue of the scene's geometry, whose solid meshes the sky follows.</summary>
    public const int GeometryQueue = 2000;

    // The low 32 bits of an opaque key: the solid meshes below SolidEnd, the sky at it, the other meshes, the sprites.
    private const uint SolidEnd = 0x40000000, SpritesStart = 0x80000000;
    private const int MostSeen = 0x3FFFFFFE;

    /// <summary>The sky's place: after the geometry queue's solid meshes, before anything else of that queue.</summary>
    public const long Sky = ((long)GeometryQueue << 32) | SolidEnd;

    /// <summary>A solid mesh's key, from its queue and its squared distance to the camera.</summary>
    public static long Solid(int queue, float distanceSquared) =>
        queue < TransparentQueue ? ((long)queue << 32) | (Bits(distanceSquared) >> 2) : Far(queue, distanceSquared);

    /// <summary>A mesh's key: in an opaque queue by the order seen, in a transparent one farthest first.</summary>
    public static long Mesh(int queue, int seen, float distanceSquared) =>
        queue < TransparentQueue ? ((long)queue << 32) | (SolidEnd + 1 + (uint)Math.Clamp(seen, 0, MostSeen)) : Far(queue, distanceSquared);

    /// <summary>
    /// A sprite's key. In an opaque queue the sprites come after the meshes in the order seen: a crowd's plate bars
    /// share one run of the batch rather than each breaking the run of bodies around it, and a bar's fill, laid just
    /// over its back, comes after it. In a transparent queue a sprite sorts as a mesh does.
    /// </summary>
    public static long Sprite(int queue, int seen, float distanceSquared) =>
        queue < TransparentQueue ? ((long)queue << 32) | (SpritesStart | (uint)Math.Clamp(seen, 0, int.MaxValue)) : Far(queue, distanceSquared);

    // Farthest first: taken from the maximum.
    private static long Far(int queue, float distanceSquared) => ((long)queue << 32) | (uint.MaxValue - Bits(distanceSquared));

    // A non-negative float's bits rise with it; anything else sorts as the farthest.
    private static uint Bits(float d) => float.IsFinite(d) && d >= 0 ? BitConverter.SingleToUInt32Bits(d) : uint.MaxValue;
}
