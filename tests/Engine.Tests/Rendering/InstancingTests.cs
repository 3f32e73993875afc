using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class InstancingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Mesh m_mesh = Mesh.Box(Vector3.One);
    private readonly Material m_mat = new(Shader.Find("Vegetation"));

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void OneThousandAndTwentyThreeInstancesMakeOneBatch()
    {
        var matrices = new Matrix4x4[1023];
        for (int i = 0; i < matrices.Length; i++) matrices[i] = Matrix4x4.CreateTranslation(i, 0, 0);
        var block = new PropertyBlock();
        block.SetVectorArray("unity_LightmapST", new Vector4[1023]);
        Assert.True(Draw.MeshInstanced(m_mesh, 0, m_mat, matrices, 1023, block));
        matrices[5] = Matrix4x4.Identity; // copied at the call
        block.SetVectorArray("unity_LightmapST", [Vector4.One]);
        var queued = Draw.QueuedBatches.Single();
        Assert.Equal(new Vector3(5, 0, 0), queued.Matrices[5].Translation);
        Assert.Equal(1023, queued.Properties.GetVectorArray("unity_LightmapST").Length);
        m_host.Step(1);
        Assert.Equal((1, 1023), (Draw.LastFrame.Batches, Draw.LastFrame.Instances));
        Assert.Empty(Draw.QueuedBatches);
        m_host.Step(1);
        Assert.Equal(0, Draw.LastFrame.Batches);
    }

    [Fact]
    public void MoreThanOneBatchHoldsIsRefusedAndLogged()
    {
        using var log = new LogCapture();
        Assert.False(Draw.MeshInstanced(m_mesh, 0, m_mat, new Matrix4x4[1024], 1024));
        Assert.False(Draw.MeshInstanced(m_mesh, 0, m_mat, new Matrix4x4[10], 11));
        DeviceProfile.SupportsInstancing = false;
        Assert.False(Draw.MeshInstanced(m_mesh, 0, m_mat, new Matrix4x4[10], 10));
        m_host.Step(1);
        Assert.Equal(0, Draw.LastFrame.Batches);
        Assert.Equal(3, log.Errors.Count());
    }

    [Fact]
    public void BatchesAreReusedFrameAfterFrame()
    {
        var matrices = new Matrix4x4[100];
        Draw.MeshInstanced(m_mesh, 0, m_mat, matrices, 100);
        var first = Draw.QueuedBatches[0];
        m_host.Step(1);
        Draw.MeshInstanced(m_mesh, 0, m_mat, matrices, 100);
        Assert.Same(first, Draw.QueuedBatches[0]);
    }
}
