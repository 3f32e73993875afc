/*
 * Checks the unlock panel's post generator, target words, plate tilt, ball catching and spin test,
 * and the clue camera's tap picking. Tests of pure logic use Bare, a lone control that needs no
 * scene around it, while tests of the visible panel use Panel, which builds the object tree and
 * activates it at the end. Random choices are pinned either by seeding EngineRandom or by
 * replacing the control's RandomRange. The recorder collects two bus events, so a test can check
 * how often a thing was announced as well as that it was.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Features;
using Game.Tests.Entity;

namespace Game.Tests.Features;

/// <summary>
/// Runs in the global-state collection because the host, the engine's random stream and
/// GameTime.FixedDelta are shared by the whole process; xUnit runs the tests of one collection one
/// after another.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class UnlockPuzzleTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in written order, so the host exists before the recorder is built and
    /// before the constructor body sets the step length.
    /// </summary>
    private readonly HeadlessHost m_host = new();
    private readonly BusRecorder m_bus = new(EventDef.EVENT_COLLECTION_BALLONCOLLIDER, EventDef.EVENT_UI_ON_LEFT_JOYSTIC_REGISETER);

    public UnlockPuzzleTests() => GameTime.FixedDelta = 1 / 30f;

    public void Dispose()
    {
        // Teardown runs opposite to construction: the recorder goes while the host it was built
        // under still exists.
        m_bus.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// The control has no children here, so callers may only use methods that need no panel nodes,
    /// or must fill in the fields themselves as the spin test does.
    /// </summary>
    private static UICollectUnlockControl Bare() => new SceneObject("panel").Add<UICollectUnlockControl>();

    // "2;0;3": two posts in row 1 (the first from positions 1-2), none in row 2, three in row 3, one closing post
    // in 61-84, and gap posts only at positions rows 1 and 3 share.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void TheGeneratorLaysRowsGapsAndTheClosingPost(int seed)
    {
        var c = Bare();
        var rng = new Random(seed);
        c.RandomRange = (min, max) => max <= min ? min : rng.Next(min, max);
        var posts = c.GetObstacleList("2;0;3").ToList();
        // Rows lie 20 numbers apart with eight positions each: row 1 is 11-18, row 2 is 31-38, row
        // 3 is 51-58, and the gaps between them are 21-28 and 41-48.
        var row1 = posts.Where(p => p is >= 11 and <= 18).ToList();
        var row3 = posts.Where(p => p is >= 51 and <= 58).ToList();
        Assert.Equal(2, row1.Count);
        Assert.Equal(3, row3.Count);
        Assert.DoesNotContain(posts, p => p is >= 31 and <= 38);
        Assert.Contains(row1[0] - 10, new[] { 1, 2 });
        var closing = posts.Where(p => p >= 61).ToList();
        Assert.Single(closing);
        Assert.InRange(closing[0], 61, 84);
        // In a pattern "and" binds tighter than "or", so this reads as two closed ranges.
        var gaps = posts.Where(p => p is >= 21 and <= 28 or >= 41 and <= 48).ToList();
        // The total has to add up from the groups above, so a post with a number outside the known
        // ranges fails here.
        Assert.Equal(posts.Count, 2 + 3 + 1 + gaps.Count);
        // A post covers its own position and the next one round the ring: 13 gives 3 and 4, while
        // 18 gives 8 and wraps to 1.
        static IEnumerable<int> Shares(IEnumerable<int> row, int baseNo) => row.SelectMany(p => new[] { p - baseNo, p - baseNo == 8 ? 1 : p - baseNo + 1 });
        var shared = Shares(row1, 10).Intersect(Shares(row3, 50)).ToHashSet();
        // The remainder by 20 turns both gap ranges into positions 1-8: 23 and 43 both give 3.
        Assert.All(gaps, g => Assert.Contains(g % 20, shared));
        // A gap run goes from the gap above row 3 down to gap 1, with one position.
        if (gaps.Count > 0) Assert.Equal(new[] { 41, 21 }.Select(b => b + gaps[0] % 20 - 1), gaps);
        // The left argument is read before the call, so this proves that the generator refills one
        // list. A result that must outlive the next call has to be copied, which is why the posts
        // were taken with ToList.
        Assert.Same(c.obstaclesList, c.GetObstacleList("1"));
    }

    // Over many runs every shared position does get its gap posts at some point: the gaps are not just absent.
    [Fact]
    public void GapPostsDoAppear()
    {
        var c = Bare();
        EngineRandom.Seed(5);
        // With four rows the numbers 61-68 are a third gap, between rows 3 and 4, and not the
        // closing post they may be in a three-row layout.
        int withGaps = Enumerable.Range(0, 200).Count(_ => c.GetObstacleList("1;1;1;1").Any(p => p is >= 21 and <= 28 or >= 41 and <= 48 or >= 61 and <= 68));
        Assert.True(withGaps > 0);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnEmptyLayoutHidesEveryPost(string? layout)
    {
        var (c, _) = Panel(8);
        var posts = c.m_obstacleParent!;
        // Null and the empty text both pass through the display path and the generator without
        // throwing.
        c.RandomObstacle(layout);
        Assert.Empty(c.GetObstacleList(layout));
        for (int k = 0; k < posts.ChildCount; k++) Assert.False(posts.GetChild(k).Object.SelfActive);
    }

    // A row asking for more posts than there are positions ends the generator quietly with what it has.
    [Theory]
    [InlineData("9")]
    [InlineData("2;12;1")]
    [InlineData("x;;-4;2")]
    public void ImpossibleRowsEndQuietly(string layout)
    {
        var c = Bare();
        var posts = c.GetObstacleList(layout);
        // The bound grows with the number of fields, empty ones included: "9" allows up to 44 and
        // "x;;-4;2", with four fields, up to 104. An empty result passes too.
        Assert.All(posts, p => Assert.InRange(p, 11, 20 * layout.Split(';').Length + 24));
    }

    [Fact]
    public void ShownPostsAreExactlyTheListedOnes()
    {
        var (c, _) = Panel(8);
        EngineRandom.Seed(3);
        c.RandomObstacle("3;2");
        var listed = c.obstaclesList.ToHashSet();
        var posts = c.m_obstacleParent!;
        for (int k = 0; k < posts.ChildCount; k++)
        {
            var o = posts.GetChild(k).Object;
            // A child is matched to the list by the number in its name; one whose name is no
            // number would have to be hidden.
            Assert.Equal(int.TryParse(o.Name, out int n) && listed.Contains(n), o.SelfActive);
        }
    }

    /// <summary>
    /// Builds the panel tree by name and returns the control with its word tiles. The root stays
    /// inactive until the nodes and the control are in place, so activation meets a complete tree.
    /// </summary>
    private static (UICollectUnlockControl, SceneObject[] words) Panel(int wordCount)
    {
        var root = new SceneObject("UICollectUnlockPanel");
        root.Activate(false);
        var taiji = new SceneObject("TaijiUnlockPanel", root.Transform);
        var left = new SceneObject("Left", taiji.Transform);
        var area = UiRect.CreateObject("JoystickLeftArea", left.Transform);
        var stick = UiRect.CreateObject("JoystickLeft", area);
        stick.Object.Add<VirtualStick>();
        var model = new SceneObject("Model", taiji.Transform);
        var plate = new SceneObject("mesh_ty_baguayunzhu03", model.Transform);
        var balls = new SceneObject("balls", plate.Transform);
        foreach (var (pos, name) in new[] { ("pos1", "mesh_ty_baguayunzhu03_01"), ("pos2", "mesh_ty_baguayunzhu03_02") })
        {
            var holder = new SceneObject(pos, balls.Transform);
            var ball = new SceneObject(name, holder.Transform) { Layer = 19 };
            ball.Add<SphereCollider>().Radius = 0.05f;
            ball.Add<RigidBody>().UseGravity = false;
        }
        var words = new SceneObject("words", plate.Transform);
        var tiles = new SceneObject[wordCount];
        for (int k = 0; k < wordCount; k++)
        {
            // Tiles stand one unit apart from x = 10, far more than the 0.05 radius of a ball, so
            // a ball placed over one tile is not over its neighbour as well.
            tiles[k] = new SceneObject(k == 0 ? "午" : k == wordCount - 1 ? "丙" : "w" + k, words.Transform);
            tiles[k].Transform.LocalPosition = new Vector3(10 + k, 0, 0);
        }
        foreach (var (w, fx) in new[] { (tiles[0], "c_tuoluoyi"), (tiles[0], "c_tuoluoyi_end"), (tiles[^1], "c_tuoluoyi"), (tiles[^1], "c_tuoluoyi_end") })
            _ = new SceneObject(fx, w.Transform);
        var posts = new SceneObject("positions", plate.Transform);
        // The second argument is a count: 80 names from 11 give 11 to 90, enough for the rows 1 to
        // 4 and their gaps.
        foreach (int n in Enumerable.Range(11, 80)) _ = new SceneObject(n.ToString(), posts.Transform);
        var control = root.Add<UICollectUnlockControl>();
        root.Activate(true);
        return (control, tiles);
    }

    // With 8 word tiles word A comes from tiles 0-4 and word B from 5-7; the texts show their names.
    [Fact]
    public void TargetWordsComeFromTheTwoHalves()
    {
        var (c, tiles) = Panel(8);
        var a = new SceneObject("a").Add<UiText>();
        var b = new SceneObject("b").Add<UiText>();
        var seenA = new HashSet<int>();
        var seenB = new HashSet<int>();
        EngineRandom.Seed(9);
        // With a fixed seed the 200 draws repeat exactly, and they are enough for all five A tiles
        // and all three B tiles to turn up.
        for (int k = 0; k < 200; k++)
        {
            c.GenerateNewTarget(a, b, "1");
            seenA.Add(Array.IndexOf(tiles, c.detectWordATransform!.Object));
            seenB.Add(Array.IndexOf(tiles, c.detectWordBTransform!.Object));
            Assert.Equal(c.detectWordATransform.Object.Name, a.Text);
        }
        Assert.Equal([0, 1, 2, 3, 4], seenA.Order());
        Assert.Equal([5, 6, 7], seenB.Order());
        Assert.True(c.canMoveBall);
        Assert.Same(c.detectWordATransform, c.m_detectEffectA!.Transform.Parent);
        // The joystick registration went out once although 200 targets were generated.
        Assert.Single(m_bus.Of(EventDef.EVENT_UI_ON_LEFT_JOYSTIC_REGISETER));
    }

    // The stick tilts the plate: (1, 0) to −3° about z, (0, 1) to +3° about x; the end of the move levels it.
    [Theory]
    [InlineData(1f, 0f, 0f, -3f)]
    [InlineData(0f, 1f, 3f, 0f)]
    public void TheStickTiltsThePlate(float x, float y, float ex, float ez)
    {
        var (c, _) = Panel(8);
        c.GenerateNewTarget(null, null, "1");
        c.OnJoystickMove(new Vector2(x, y));
        var plate = c.m_obstacleParent!.Parent!;
        var angles = plate.LocalEulerAngles;
        Assert.Equal(ex, Signed(angles.X), 2);
        Assert.Equal(ez, Signed(angles.Z), 2);
        // Moving the stick also releases the ball to physics; the end of the move then levels the
        // plate exactly.
        Assert.False(c.m_ballArigidbody!.IsKinematic);
        c.OnJoystickMoveEnd();
        Assert.Equal(Vector3.Zero, plate.LocalEulerAngles);
    }

    /// <summary>
    /// Brings an angle from the 0-360 range to a signed one, so 357 becomes -3 and compares with
    /// the expected tilt.
    /// </summary>
    private static float Signed(float degrees) => degrees > 180 ? degrees - 360 : degrees;

    // A ball that comes to rest over a target word is caught there: the word's name goes on the bus once, the ball
    // stops and sits centred on the tile; after the next target it moves again.
    [Fact]
    public void ABallOverATargetIsCaughtAndFreedByTheNextTarget()
    {
        var (c, tiles) = Panel(8);
        // Taking the lowest value makes the first tile word A every time, so the ball can be
        // placed over a known target.
        c.RandomRange = (min, _) => min;
        c.GenerateNewTarget(null, null, "1");
        Assert.Same(tiles[0].Transform, c.detectWordATransform);
        var ball = c.m_ballArigidbody!;
        // The small sideways offset matters: without it the centring check below would pass even
        // if the catch never moved the ball.
        ball.Transform.Position = tiles[0].Transform.Position + new Vector3(0.02f, 0.5f, 0.01f);
        m_host.Step(2);
        Assert.Equal(["午"], m_bus.Of(EventDef.EVENT_COLLECTION_BALLONCOLLIDER).Select(a => (string)a[0]));
        Assert.True(c.gotBallA && c.hasGetWord1 && ball.IsKinematic);
        Assert.Equal(tiles[0].Transform.Position.X, ball.Transform.Position.X, 3);
        Assert.False(ball.Object.Get<SphereCollider>()!.Enabled);
        Assert.True(c.m_closeEffectA!.SelfActive);
        m_host.Step(3);
        Assert.Single(m_bus.Of(EventDef.EVENT_COLLECTION_BALLONCOLLIDER));
        c.GenerateNewTarget(null, null, "1");
        Assert.True(ball.Object.Get<SphereCollider>()!.Enabled);
        // A new target switches the collider back on, but the ball is checked to move freely only
        // once the stick has been used.
        c.OnJoystickMove(new Vector2(1, 0));
        Assert.False(ball.IsKinematic);
    }

    // The spin mode: zero below 0.1 about y is a signed test; the additions turn the two bodies apart.
    [Fact]
    public void TheSpinTestIsSigned()
    {
        var c = Bare();
        c.m_insideRigidbody = new SceneObject("in").Add<RigidBody>();
        c.m_outsideRigidbody = new SceneObject("out").Add<RigidBody>();
        // -5 is fast in size yet below 0.1 as a signed number, so it counts as zero; a test on the
        // absolute value would fail here.
        c.m_insideRigidbody.AngularVelocity = new Vector3(0, -5, 0);
        c.m_outsideRigidbody.AngularVelocity = new Vector3(0, 0.05f, 0);
        Assert.True(c.AngularVelocityYisZero());
        // The amount is added to the outer body and subtracted from the inner one: 0.05 becomes
        // 1.05 and -5 becomes -6. The outer 1.05 alone ends the zero state.
        c.AddAngularVelocity(1);
        Assert.Equal(new Vector3(0, 1.05f, 0), c.m_outsideRigidbody.AngularVelocity);
        Assert.Equal(new Vector3(0, -6, 0), c.m_insideRigidbody.AngularVelocity);
        Assert.False(c.AngularVelocityYisZero());
        c.ResetAngularVelocity();
        Assert.True(c.AngularVelocityYisZero());
    }

    // The clue camera hands the object under a tap to the callback, scaled by the render scale; a miss hands nothing.
    [Fact]
    public void TheClueCameraPicksTheObjectUnderATap()
    {
        var cam = new SceneObject("cam").Add<Camera>();
        var box = new SceneObject("clue");
        box.Add<BoxCollider>();
        box.Transform.Position = new Vector3(0, 0, 10);
        var control = new SceneObject("clueCam").Add<UIClueYaoShenCameraControl>();
        control.m_sceneCamera = cam;
        var picked = new List<string>();
        control.onClick = o => picked.Add(o.Name);
        // Projecting the box's own position gives a point that surely lies over it, whatever the
        // screen size.
        var centre = cam.WorldToScreenPoint(box.Transform.Position);
        control.SetRayCastScreenSendPoint(centre);
        // A tap in the corner hits nothing, and the list compared below must still hold one name.
        control.SetRayCastScreenSendPoint(new Vector3(1, 1, 0));
        Assert.Equal(["clue"], picked);
        // Passing nulls leaves the callback already set in place.
        control.SetRayCastProcessCallBack(null, null);
        Assert.NotNull(control.onClick);
    }
}
