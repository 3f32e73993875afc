namespace Engine;

/// <summary>
/// The order the drawer draws a camera's renderers in, as one number each that sorts ascending: by render queue;
/// within an opaque queue (below <see cref="TransparentQueue"/>) the meshes nearest first, so that the depth test
/// turns away what they hide before it is shaded, then the sprites in the order the camera saw them; the sky after
/// every opaque queue, where it fills only the pixels nothing nearer took; the transparent queues farthest first.
/// </summary>
public static class DrawOrder
{
    public const int TransparentQueue = 3000;

    /// <summary>The sky's place: the last of the opaque ones, past every sprite's.</summary>
    public const long Sky = ((long)TransparentQueue << 32) - 1;

    /// <summary>A mesh's key, from its queue and its squared distance to the camera.</summary>
    public static long Mesh(int queue, float distanceSquared)
    {
        long key = (long)queue << 32;
        // Half the bits of the nearest-first distance, below the sprites' bit.
        return queue < TransparentQueue ? key | (Bits(distanceSquared) >> 1) : key | (uint.MaxValue - Bits(distanceSquared));
    }

    /// <summary>
    /// A sprite's key. In an opaque queue the sprites come after the meshes in the order seen: a crowd's plate bars
    /// share one run of the batch rather than each breaking the run of bodies around it, and a bar's fill, laid just
    /// over its back, comes after it. In a transparent queue a sprite sorts as a mesh does.
    /// </summary>
    public static long Sprite(int queue, int seen, float distanceSquared) =>
        queue < TransparentQueue ? ((long)queue << 32) | (1L << 31) | (uint)Math.Clamp(seen, 0, int.MaxValue - 1) : Mesh(queue, distanceSquared);

    // A non-negative float's bits rise with it; anything else sorts as the farthest.
    private static uint Bits(float d) => float.IsFinite(d) && d >= 0 ? BitConverter.SingleToUInt32Bits(d) : uint.MaxValue;
}
