using System.Numerics;

namespace Engine;

/// <summary>Draws issued by code rather than by renderers; they are queued for this frame's render.</summary>
public static class Draw
{
    /// <summary>
    /// Draws <paramref name="count"/> copies of a mesh in one batch at the given world matrices. More than
    /// <see cref="DeviceProfile.MaxInstancesPerDraw"/>, a device without instancing, or a missing mesh or
    /// material is refused and logged (false). The matrices and properties are copied at the call.
    /// </summary>
    public static bool MeshInstanced(Mesh mesh, int submesh, Material material, ReadOnlySpan<Matrix4x4> matrices, int count,
        PropertyBlock? properties = null, bool castShadows = false, bool receiveShadows = true, int layer = 0, Camera? camera = null)
    {
        if (count > DeviceProfile.MaxInstancesPerDraw)
        {
            Log.Error($"Instanced draw of {count} copies refused: one draw takes at most {DeviceProfile.MaxInstancesPerDraw}.");
            return false;
        }
        if (count < 0 || count > matrices.Length)
        {
            Log.Error($"Instanced draw refused: {count} copies asked of {matrices.Length} matrices.");
            return false;
        }
        if (!EngineObject.IsAlive(mesh) || !EngineObject.IsAlive(material))
        {
            Log.Error("Instanced draw refused: no mesh or no material.");
            return false;
        }
        if (!DeviceProfile.SupportsInstancing)
        {
            Log.Error("Instanced draw refused: this device does not draw instances.");
            return false;
        }
        if (count == 0) return true;
        var batch = RenderWorld.Of(EngineContext.Current).RentBatch();
        batch.Mesh = mesh;
        batch.Submesh = submesh;
        batch.Material = material;
        batch.SetMatrices(matrices[..count]);
        batch.Properties.CopyFrom(properties);
        batch.CastShadows = castShadows;
        batch.ReceiveShadows = receiveShadows;
        batch.Layer = layer;
        batch.Camera = camera;
        return true;
    }

    public static bool MeshInstanced(Mesh mesh, int submesh, Material material, Matrix4x4[] matrices, int count, PropertyBlock? properties = null,
        bool castShadows = false, bool receiveShadows = true, int layer = 0, Camera? camera = null) =>
        MeshInstanced(mesh, submesh, material, (ReadOnlySpan<Matrix4x4>)matrices, count, properties, castShadows, receiveShadows, layer, camera);

    /// <summary>
    /// Draws <paramref name="source"/> through one pass of <paramref name="material"/> into
    /// <paramref name="destination"/> (null: the screen) at once, on the full-screen triangle, with the source as
    /// the pass's main texture. The drawing host draws it; a host that draws nothing counts it (<see cref="BlitCount"/>) and
    /// answers false. Without a source or a material nothing is drawn.
    /// </summary>
    public static bool Blit(RenderTexture? source, RenderTexture? destination, Material? material, int pass = 0)
    {
        if (!EngineObject.IsAlive(source) || !EngineObject.IsAlive(material)) return false;
        var world = RenderWorld.Of(EngineContext.Current);
        world.BlitCount++;
        return world.BlitNow?.Invoke(source, destination, material, pass) ?? false;
    }

    /// <summary>How many blits were asked of the current context.</summary>
    public static int BlitCount => RenderWorld.Of(EngineContext.Current).BlitCount;

    /// <summary>What the last rendered frame drew.</summary>
    public static DrawStats LastFrame => RenderWorld.Of(EngineContext.Current).LastFrame;

    /// <summary>The instanced draws queued for the frame being rendered (drawers read them).</summary>
    public static IReadOnlyList<InstancedBatch> QueuedBatches => RenderWorld.Of(EngineContext.Current).Batches;
}
