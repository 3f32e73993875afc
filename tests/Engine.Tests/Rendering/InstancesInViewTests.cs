using System.Numerics;

namespace Engine.Tests.Rendering;

/// <summary>
/// A batch tells which of its instances a view takes in, so a camera that sees less than the frame's cull chose
/// for (the water's, narrowed to its outline) draws only those: never one whose copy of the mesh could show.
/// </summary>
public sealed class InstancesInViewTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    // The camera at the origin looks down +z with a 60° lens.
    private static Camera Eye()
    {
        var cam = new SceneObject("eye").Add<Camera>();
        cam.FieldOfView = 60;
        cam.Aspect = 1;
        cam.Near = 0.3f;
        cam.Far = 100;
        return cam;
    }

    private static InstancedBatch Batch(Mesh? mesh, params Matrix4x4[] matrices)
    {
        var b = new InstancedBatch { Mesh = mesh! };
        b.SetMatrices(matrices);
        return b;
    }

    private static int[] Seen(InstancedBatch b, in Frustum f)
    {
        var kept = new int[b.Count];
        return kept[..b.InstancesIn(f, kept)];
    }

    // A unit box's copy at (x, y, z), scaled by s.
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -5f, 1f, false)] // behind the camera
    [InlineData(12f, 0f, 10f, 1f, false)] // beside the view (its edge is at x ≈ 5.8)
    [InlineData(12f, 0f, 10f, 14f, true)] // the same place, scaled up until its bounds reach in
    [InlineData(0f, 0f, 100.3f, 1f, true)] // past the far plane, but its bounds reach back over it
    [InlineData(0f, 0f, 100.7f, 1f, false)] // wholly past it, though the sphere round its corners would reach back
    [InlineData(0f, 0f, 102f, 1f, false)]
    public void AnInstanceIsSeenWhenItsScaledBoundsReachIntoTheView(float x, float y, float z, float scale, bool seen)
    {
        var cam = Eye();
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(x, y, z);
        var b = Batch(Mesh.Box(Vector3.One), m);
        Assert.Equal(seen ? new[] { 0 } : Array.Empty<int>(), Seen(b, Frustum.Of(cam)));
    }

    [Fact]
    public void TheSeenKeepTheirOrderAndAClipPlaneOrARegionLeavesOutWhatLiesPastIt()
    {
        var cam = Eye();
        var box = Mesh.Box(Vector3.One);
        var b = Batch(box,
            Matrix4x4.CreateTranslation(0, 2, 10), Matrix4x4.CreateTranslation(0, 0, -5), Matrix4x4.CreateTranslation(0, -2, 10),
            Matrix4x4.CreateTranslation(3, 0, 10), Matrix4x4.CreateTranslation(-3, 0, 10));
        Assert.Equal(new[] { 0, 2, 3, 4 }, Seen(b, Frustum.Of(cam)));

        // A near plane on y = -1 facing down, as the water's refraction sets one: what lies above it goes.
        cam.Projection = cam.ObliqueProjection(new Vector4(0, -1, 0, -1));
        Assert.Equal(new[] { 2 }, Seen(b, Frustum.Of(cam)));

        // The right half of the view only.
        cam.ResetProjection();
        Assert.Equal(new[] { 3 }, Seen(b, new Frustum(cam.WorldToCamera * cam.Projection, new Vector4(0.25f, -1, 1, 1))));
    }

    [Fact]
    public void AFlatTileWhollyAboveAClipPlaneIsLeftOutThoughItsSphereReachesAcross()
    {
        var cam = Eye();
        cam.Projection = cam.ObliqueProjection(new Vector4(0, -1, 0, -1));
        var tile = Matrix4x4.CreateScale(40, 1, 40);
        var b = Batch(Mesh.Box(Vector3.One), tile * Matrix4x4.CreateTranslation(0, -0.4f, 30), tile * Matrix4x4.CreateTranslation(0, -1.3f, 30));
        Assert.Equal(new[] { 1 }, Seen(b, Frustum.Of(cam)));
    }

    [Fact]
    public void WithoutALiveMeshEveryInstanceCounts()
    {
        var box = Mesh.Box(Vector3.One);
        var b = Batch(box, Matrix4x4.CreateTranslation(0, 0, -5), Matrix4x4.CreateTranslation(0, 0, -6));
        EngineObject.DestroyNow(box);
        Assert.Equal(new[] { 0, 1 }, Seen(b, Frustum.Of(Eye())));
    }
}
