using System.Numerics;

namespace Engine.Tests.Rendering;

public sealed class InstancingTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Mesh m_mesh = Mesh.Box(Vector3.One);
    private readonly Material m_mat = new(Shader.Find("Vegetation"));

    public void Dispose() => m_host.Dispose();

    // A blit goes to the drawing host at once; without a source or a material it is not asked at all, and a host
    // that draws nothing answers false.
    [Fact]
    public void ABlitGoesToTheDrawingHostAtOnceAndNeedsASourceAndAMaterial()
    {
        var source = new RenderTexture(8, 8, 0);
        var target = new RenderTexture(8, 8, 0);
        Assert.False(Draw.Blit(source, target, m_mat, 1));
        Assert.Equal(1, Draw.BlitCount);
        var seen = new List<(RenderTexture, RenderTexture?, Material, int)>();
        RenderWorld.Of(EngineContext.Current).BlitNow = (s, d, m, p) => { seen.Add((s, d, m, p)); return true; };
        Assert.True(Draw.Blit(source, null, m_mat, 5));
        Assert.False(Draw.Blit(null, target, m_mat));
        Assert.False(Draw.Blit(source, target, null));
        Assert.Equal([(source, (RenderTexture?)null, m_mat, 5)], seen);
        Assert.Equal(2, Draw.BlitCount);
    }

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

    // A batch holds room for what it was given, so a reused batch given more copies than before must take them all.
    [Fact]
    public void AReusedBatchGivenMoreCopiesKeepsEveryOne()
    {
        var matrices = new Matrix4x4[1023];
        for (int i = 0; i < matrices.Length; i++) matrices[i] = Matrix4x4.CreateTranslation(i, 0, 0);
        Draw.MeshInstanced(m_mesh, 0, m_mat, matrices, 3);
        var batch = Draw.QueuedBatches[0];
        int v = batch.MatricesVersion;
        foreach (int n in new[] { 700, 1023, 5 })
        {
            m_host.Step(1);
            Draw.MeshInstanced(m_mesh, 0, m_mat, matrices, n);
            Assert.Same(batch, Draw.QueuedBatches[0]);
            Assert.NotEqual(v, v = batch.MatricesVersion);
            Assert.Equal(n, batch.Matrices.Length);
            Assert.Equal(new Vector3(n - 1, 0, 0), batch.Matrices[n - 1].Translation);
        }
    }

    // The n-th draw of a frame takes the n-th batch of the frame before; its version moves only when the
    // matrices it is given differ from those it held, so a drawer's GPU form of them lasts while nothing moves.
    [Fact]
    public void TheMatricesVersionMovesOnlyWhenTheMatricesChange()
    {
        var a = new Matrix4x4[50];
        for (int i = 0; i < a.Length; i++) a[i] = Matrix4x4.CreateTranslation(i, 0, 0);
        var b = (Matrix4x4[])a.Clone();
        b[49].M42 = 3;
        int Queue(params (Matrix4x4[] M, int N)[] draws)
        {
            foreach (var (m, n) in draws) Draw.MeshInstanced(m_mesh, 0, m_mat, m, n);
            return Draw.QueuedBatches[0].MatricesVersion;
        }
        int v0 = Queue((a, 50), (b, 50));
        var second = Draw.QueuedBatches[1];
        int second0 = second.MatricesVersion;
        m_host.Step(1);
        Assert.Equal(v0, Queue((a, 50), (b, 50)));
        Assert.Equal(second0, Draw.QueuedBatches[1].MatricesVersion);
        m_host.Step(1);
        Assert.NotEqual(v0, Queue((b, 50))); // the last matrix differs
        m_host.Step(1);
        int v1 = Queue((b, 49));             // fewer copies: a change, even of a prefix
        Assert.NotEqual(v0, v1);
        Assert.Equal(49, Draw.QueuedBatches[0].Count);
        m_host.Step(1);
        // A quiet frame with one draw leaves the second batch as it was for a later frame that has two again.
        Assert.Equal(v1, Queue((b, 49), (b, 50)));
        Assert.Same(second, Draw.QueuedBatches[1]);
        Assert.Equal(new Vector3(49, 3, 0), Draw.QueuedBatches[1].Matrices[49].Translation);
    }
}
