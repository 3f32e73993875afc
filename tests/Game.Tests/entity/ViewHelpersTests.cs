/*
 * Runs height snapping, the shadow helpers, the entity class names and a model's visibility
 * callbacks against a headless engine. xUnit builds a new instance for each test case, so a case
 * starts with its own host and ground and disposes the host afterwards. Engine time moves when a
 * test steps the host, which makes the number of frames between two assertions part of what is
 * tested.
 */
using System.Numerics;
using Engine;
using Game.Entity;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public class ViewHelpersTests : IDisposable
{
    private const float Step = 0.05f;
    private readonly HeadlessHost m_host = new();

    public ViewHelpersTests() => TestEntities.Ground();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Rounds because the float quotient may land just under a whole number, and a plain cast would
    /// then lose a frame: 0.1 s gives 2 steps, 1.1 s gives 22 and 5.5 s gives 110.
    /// </summary>
    private void Frames(float seconds) => m_host.Step((int)MathF.Round(seconds / Step), Step);

    [Theory]
    [InlineData(0.8f, 0.8f)]    // near enough: left where it was placed
    [InlineData(1.2f, 0.02f)]   // moved down onto the ground at the first check
    public void APlacedObjectIsSnappedOntoTheGroundWhenItIsMoreThanAUnitOff(float height, float expected)
    {
        var npc = new SceneObject("npc").Add<FixEntityHeight>();
        npc.Transform.Position = new Vector3(3, height, 4);
        // One 0.05 s frame passes without a check, so both heights still stand as placed; the two
        // frames that follow take in the first check. A snapped object rests at 0.02, not at 0.
        m_host.Step(1, Step);
        Assert.Equal(height, npc.Transform.Position.Y, 0.001f);
        Frames(0.1f);
        Assert.Equal(expected, npc.Transform.Position.Y, 0.001f);
    }

    [Fact]
    public void AfterFiveChecksNothingMovesItUntilARestart()
    {
        var npc = new SceneObject("npc").Add<FixEntityHeight>();
        // 110 frames are enough to use up the five checks. Height 3 is more than a unit off, so
        // any later check within the next 22 frames would pull the object down and show in the
        // assertion.
        Frames(5.5f);
        Assert.Equal(5, npc.checkTimes);
        npc.Transform.Position = new Vector3(0, 3, 0);
        Frames(1.1f);
        Assert.Equal(3, npc.Transform.Position.Y, 0.001f);
        npc.ReStart();
        Frames(1.1f);
        Assert.Equal(0.02f, npc.Transform.Position.Y, 0.001f);
    }

    [Theory]
    [InlineData(ClassType.Pet, true)]
    [InlineData(ClassType.Monster, true)]
    [InlineData(ClassType.Teleporter, false)]
    [InlineData(ClassType.Collection, false)]
    public void OnlyCharacterClassesUseABlobShadow(ClassType type, bool expected) => Assert.Equal(expected, ShadowUtils.IsNeedFakeShadow(type));

    [Fact]
    public void RealShadowsSwitchEveryRendererAndTheBlobShadowGoes()
    {
        var view = new SceneObject("pet").Add<ViewPet>();
        var body = new SceneObject("body").Add<MeshRenderer>();
        body.Transform.SetParent(view.Transform, false);
        var hidden = new SceneObject("hidden").Add<MeshRenderer>();
        hidden.Transform.SetParent(view.Transform, false);
        // Switched off before the calls, to prove that inactive children are searched for
        // renderers too.
        hidden.Object.Activate(false);
        ShadowUtils.HideRealShadow(view);
        Assert.False(body.ShadowCasting);
        Assert.False(hidden.ShadowCasting);

        ShadowUtils.ShowRealShadow(view.Object);                  // no blob shadow: only the switch
        Assert.True(body.ShadowCasting && hidden.ShadowCasting);
        // Nothing but the name and the parent marks this object as the blob shadow, so renaming it
        // here or in the helper breaks the match.
        var blob = new SceneObject("FakeShadow");
        blob.Transform.SetParent(view.Transform, false);
        ShadowUtils.ShowRealShadow(view.Object);
        Assert.False(blob.SelfActive);
    }

    [Fact]
    public void EveryEntityClassButAccountAndDeclareWarPointHasItsName()
    {
        var names = typeof(EntityClassName).GetFields().Select(f => (string)f.GetValue(null)!).ToHashSet();
        var expected = Enum.GetNames<ClassType>().Except(["None", "Account", "DeclareWarPoint"]).ToHashSet();
        Assert.Equal(expected, names);
        // Comparing sets would miss two constants with swapped values; this ties each value to its
        // own field name.
        Assert.All(typeof(EntityClassName).GetFields(), f => Assert.Equal(f.Name, f.GetValue(null)));
    }

    private sealed class WatchedModel : ViewAvatar
    {
        /// <summary>
        /// Holds the callbacks in the order they came, true for visible and false for invisible, so
        /// a repeated or missing report shows up as well as a wrong one.
        /// </summary>
        public readonly List<bool> Seen = new();
        public override void OnModelBecameVisible() => Seen.Add(true);
        public override void OnModelBecameInvisible() => Seen.Add(false);
    }

    // The player's model reports coming into view, and going out only once no renderer of its level-of-detail
    // group is drawn any more.
    [Fact]
    public void TheModelsVisibilityReachesThePlayerViewOnceNoLevelIsDrawn()
    {
        TestEntities.MainCamera();
        var player = new SceneObject("player").Add<WatchedModel>();
        var group = new SceneObject("lod");
        group.Add<LodGroup>();
        group.Transform.Parent = player.Transform;
        SceneObject Part(string name, float x)
        {
            var o = new SceneObject(name);
            o.Transform.Parent = group.Transform;
            o.Transform.LocalPosition = new Vector3(x, 0, 0);
            o.Add<MeshRenderer>().SharedMesh = Mesh.Box(Vector3.One);
            return o;
        }
        // The two parts differ in more than place: lod0 carries the RenderingState and lod1 does
        // not.
        Part("lod0", 0).Add<RenderingState>();
        Part("lod1", 40);
        player.Transform.Position = new Vector3(0, 0, 10);
        m_host.Step(2, Step);
        Assert.Equal([true], player.Seen);
        player.Transform.Position = new Vector3(-40, 0, 10);          // lod0 out of view, lod1 in it
        m_host.Step(2, Step);
        Assert.Equal([true], player.Seen);
        // Bringing lod0 back into view reports true a second time although no false came between,
        // hence the two leading trues in the last assertion.
        player.Transform.Position = new Vector3(0, 0, 10);
        m_host.Step(2, Step);
        player.Transform.Position = new Vector3(0, 0, -100);          // behind the camera: neither is drawn
        m_host.Step(2, Step);
        Assert.Equal([true, true, false], player.Seen);
    }
}
