/*
 * Checks how bounding spheres are sorted into distance bands and how visibility is worked out for
 * spheres and renderers. CullingBands holds the caller's sphere array and a rising list of bounds,
 * and raises StateChanged during a step for spheres whose band or visibility changed. The renderer
 * test instead reads each camera's visible set and the visibility hook of a behaviour. Results are
 * current only after the host has stepped.
 */
using System.Numerics;

namespace Engine.Tests.Culling;

/// <summary>
/// Records each visibility hook in order, so a missing or repeated notification shows up as a
/// different list.
/// </summary>
public sealed class VisibilityProbe : Behaviour
{
    public readonly List<bool> Changes = new();
    protected override void OnVisibilityChanged(bool visible) => Changes.Add(visible);
}

public sealed class CullingBandsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The camera looks along +Z until it is rotated. Aspect 1 makes the view as wide as it is
    /// high.
    /// </summary>
    private static Camera MakeCamera(Vector3 at)
    {
        var o = new SceneObject("cam") { Tag = "MainCamera" };
        o.Transform.Position = at;
        var cam = o.Add<Camera>();
        cam.Aspect = 1;
        return cam;
    }

    /// <summary>
    /// Three bounds give the bands 0 to 3, and the radius of 1 is taken off the distance from the
    /// origin. At 10.5 the surface is 9.5 away, in band 2; at 11 it is exactly 10 away, and a
    /// distance equal to a bound belongs to the next band.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(2.9f, 0)] // the surface is 1.9 away
    [InlineData(4.1f, 1)]
    [InlineData(10.5f, 2)]
    [InlineData(11f, 3)]
    [InlineData(500f, 3)]
    public void ASphereFallsInTheBandOfItsSurfaceDistance(float x, int band)
    {
        using var bands = new CullingBands();
        var spheres = new[] { new BoundingSphere(new Vector3(x, 0, 0), 1) };
        bands.SetSpheres(spheres, 1);
        bands.SetBands([3, 5, 10]);
        m_host.Step(1);
        Assert.Equal(band, bands.GetBand(0));
        // No target camera is set, and the sphere then counts as visible.
        Assert.True(bands.IsVisible(0));
    }

    [Fact]
    public void SpheresAreReadInPlaceAndOnlyChangesAreReported()
    {
        using var bands = new CullingBands();
        var spheres = new BoundingSphere[3];
        for (int i = 0; i < 3; i++) spheres[i] = new BoundingSphere(new Vector3(i * 10, 0, 0), 0);
        bands.SetSpheres(spheres, 3);
        bands.SetBands([5, 15, 25]);
        var seen = new List<CullingBandChange>();
        bands.StateChanged += seen.Add;
        m_host.Step(1);
        // The first evaluation reports each sphere with -1 as its previous band.
        Assert.Equal([(0, -1, 0), (1, -1, 1), (2, -1, 2)], seen.Select(c => (c.Index, c.PreviousBand, c.CurrentBand)));
        seen.Clear();
        m_host.Step(1);
        Assert.Empty(seen);
        // The array is changed without another SetSpheres call. Seen from the reference at x = 1,
        // the spheres are 1, 9 and 0 away, so the first two stay in bands 0 and 1 and only the
        // third moves, from 2 to 0.
        spheres[2].Position = new Vector3(1, 0, 0);
        var reference = new SceneObject("player");
        bands.Reference = reference.Transform;
        reference.Transform.Position = new Vector3(1, 0, 0);
        m_host.Step(1);
        Assert.Equal([(2, 2, 0)], seen.Select(c => (c.Index, c.PreviousBand, c.CurrentBand)));
        Assert.All(seen, c => Assert.True(c.BandChanged && !c.VisibilityChanged));
    }

    [Fact]
    public void TheTargetCameraDecidesVisibility()
    {
        var cam = MakeCamera(Vector3.Zero);
        using var bands = new CullingBands { TargetCamera = cam };
        var spheres = new[] { new BoundingSphere(new Vector3(0, 0, 10), 1), new BoundingSphere(new Vector3(0, 0, -10), 1) };
        bands.SetSpheres(spheres, 2);
        bands.SetBands([100]);
        var seen = new List<CullingBandChange>();
        bands.StateChanged += seen.Add;
        m_host.Step(1);
        Assert.True(bands.IsVisible(0));
        Assert.False(bands.IsVisible(1));
        seen.Clear();
        // Half a turn about the vertical axis makes the camera look along -Z, so the two spheres
        // swap visibility while their distances stay the same.
        cam.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        m_host.Step(1);
        Assert.Equal([(0, true, false), (1, false, true)], seen.Select(c => (c.Index, c.WasVisible, c.IsVisible)));
    }

    [Fact]
    public void BoundsThatDoNotRiseAreRefused()
    {
        using var log = new LogCapture();
        using var bands = new CullingBands();
        bands.SetBands([1, 2]);
        bands.SetBands([3, 3]);
        // The refused call leaves the bounds 1 and 2 in force: 2.5 lies past both, in band 2,
        // whereas a bound of 3 would have put it in band 0.
        Assert.Equal(2, bands.BandOf(2.5f));
        Assert.Single(log.Errors);
    }

    [Fact]
    public void EachCameraHasItsVisibleSetAndHooksFireOnChange()
    {
        var front = MakeCamera(Vector3.Zero);
        var back = MakeCamera(new Vector3(0, 0, 100));
        back.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        back.Object.Tag = "Untagged";
        var box = new SceneObject("box");
        box.Transform.Position = new Vector3(0, 0, 120);
        var probe = box.Add<VisibilityProbe>();
        box.Add<MeshRenderer>().SharedMesh = Mesh.Box(Vector3.One);
        m_host.Step(1);
        var r = box.Get<MeshRenderer>()!;
        Assert.True(r.IsVisibleTo(front));
        Assert.False(r.IsVisibleTo(back));
        Assert.Contains(r, front.VisibleRenderers);
        Assert.Equal([true], probe.Changes);
        // Between the two cameras the box is seen by both. The hook tells only whether any camera
        // sees it, so going from one viewer to two adds no entry.
        box.Transform.Position = new Vector3(0, 0, 50);
        m_host.Step(1);
        Assert.True(r.IsVisibleTo(back) && r.IsVisibleTo(front));
        box.Transform.Position = new Vector3(500, 0, 50);
        m_host.Step(1);
        Assert.False(r.IsVisible);
        Assert.Equal([true, false], probe.Changes);
        box.Transform.Position = new Vector3(0, 0, 50);
        m_host.Step(1);
        // Disabling the renderer fires the hook at once, without a step.
        r.Enabled = false;
        Assert.Equal([true, false, true, false], probe.Changes);
        Assert.Equal(0, Draw.LastFrame.Draws - 2);
    }
}
