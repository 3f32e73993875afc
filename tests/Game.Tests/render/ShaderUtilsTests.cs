/*
 * Checks the material and property-block side of the character, building and particle looks:
 * outline pass, frozen effect, highlight and clip rectangle, plus the hue helpers they sit beside.
 * Tests build renderers under a root object, call the switch under test and read the materials or
 * blocks back from the renderers. Texture loads go to a recording stub, so a test completes or
 * fails a load by calling the stored callback itself. The loader, the shared property block and
 * the source of the outline materials are static, which is why global state is reset after each
 * test.
 */
using Engine;
using Game.Core;
using Game.Render;
using Game.Resources;

namespace Game.Tests.Render;

/// <summary>
/// xUnit runs the tests of one collection one after another. These tests replace static hooks, so
/// running them beside others that use the same hooks would mix their results.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ShaderUtilsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// The requests made so far with their callbacks, in order. A load stays pending until a test
    /// calls Done.
    /// </summary>
    private readonly List<(string Path, AsyncLoadCallback Done)> m_loads = new();

    /// <summary>
    /// Replaces the static loader before each test. Nothing completes by itself, so the state
    /// between request and arrival can be examined.
    /// </summary>
    public ShaderUtilsTests() => ShaderUtils.LoadTexture = (path, done, _) =>
    {
        m_loads.Add((path, done));
        return null;
    };

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private static Material Character(string name = "body") => new(Shader.Find(ShaderUtils.OutlinePassContainedShaderName), name);

    /// <summary>
    /// Puts the renderer on a child of the root, so the code under test has to search the tree to
    /// reach it.
    /// </summary>
    private static MeshRenderer Part(SceneObject root, string name, int sortingOrder, params Material?[] materials)
    {
        var r = new SceneObject(name, root.Transform).Add<MeshRenderer>();
        r.SortingOrder = sortingOrder;
        r.SharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// The outline switch acts on roots that carry a LodGroup; without one it leaves the renderers
    /// alone.
    /// </summary>
    private static SceneObject WithLods()
    {
        var root = new SceneObject("monster");
        root.Add<LodGroup>();
        return root;
    }

    // The outline pass of the character shader's materials goes by sorting order: 999 still takes it, 1000 does not;
    // other shaders' materials are left alone, and the switch reaches the renderer's own copies only.
    [Theory]
    [InlineData(999, true)]
    [InlineData(1000, false)]
    [InlineData(-5, true)]
    public void TheOutlineSwitchReachesRenderersUpToOrder999(int order, bool switched)
    {
        var root = WithLods();
        var shared = Character();
        // Starts at 1 so that the switch's 0 can be told from a value that was not touched.
        shared.SetFloat(ShaderUtils.OutlineEffectID, 1);
        var plain = new Material(Shader.Find("Scene/Lit"), "plain");
        var r = Part(root, "body", order, shared, plain);
        ShaderUtils.EnableOutlinePassForGo(root, false);
        // Read again from the renderer, because the switch puts copies there and the shared
        // material keeps its pass. At order 999 the copy has the pass off and the value 0; at 1000
        // the pass stays on and the value stays 1.
        var own = r.SharedMaterials;
        Assert.Equal(!switched, own[0]!.GetPassEnabled(ShaderUtils.OutlinePassName));
        Assert.Equal(switched ? 0 : 1, own[0]!.GetFloat(ShaderUtils.OutlineEffectID));
        Assert.True(own[1]!.GetPassEnabled(ShaderUtils.OutlinePassName));
        Assert.True(shared.GetPassEnabled(ShaderUtils.OutlinePassName));
    }

    // Switching off twice still visits every renderer: a part loaded between the two calls loses its outline too.
    [Fact]
    public void ASecondSwitchReachesPartsLoadedSinceTheFirst()
    {
        var root = WithLods();
        var first = Part(root, "body", 0, Character());
        ShaderUtils.EnableOutlinePassForGo(root, false);
        // Added after the first switch, so its pass is still on when the second call asks for the
        // state already in force. A shortcut for an unchanged state would miss it.
        var late = Part(root, "weapon", 0, Character("weapon"));
        ShaderUtils.EnableOutlinePassForGo(root, false);
        Assert.False(first.SharedMaterials[0]!.GetPassEnabled(ShaderUtils.OutlinePassName));
        Assert.False(late.SharedMaterials[0]!.GetPassEnabled(ShaderUtils.OutlinePassName));
        ShaderUtils.EnableOutlinePassForGo(root, true);
        Assert.True(late.SharedMaterials[0]!.GetPassEnabled(ShaderUtils.OutlinePassName));
    }

    /// <summary>
    /// The material uses the character shader and the order is 0, so the missing LodGroup is what
    /// keeps the outline on.
    /// </summary>
    [Fact]
    public void AnObjectWithoutLodsOrAViewIsLeftAlone()
    {
        var root = new SceneObject("prop");
        var r = Part(root, "mesh", 0, Character());
        ShaderUtils.EnableOutlinePassForGo(root, false);
        Assert.True(r.SharedMaterials[0]!.GetPassEnabled(ShaderUtils.OutlinePassName));
    }

    /// <summary>
    /// The root bone decides whether the frozen look takes the mesh: with one set, the mesh is
    /// passed over.
    /// </summary>
    private static SkinnedMeshRenderer Skinned(SceneObject root, string name, bool rootBone)
    {
        var r = new SceneObject(name, root.Transform).Add<SkinnedMeshRenderer>();
        if (rootBone) r.RootBone = root.Transform;
        return r;
    }

    /// <summary>
    /// Reads into a new block, so the result holds this renderer's values and nothing left over
    /// from the static one.
    /// </summary>
    private static PropertyBlock BlockOf(Renderer r)
    {
        var b = new PropertyBlock();
        r.GetPropertyBlock(b);
        return b;
    }

    // The frozen look: only meshes without a root bone; an already frozen one is left untouched; the ice texture
    // loads once needed, and its late arrival writes the frozen values over the bound renderer's own.
    [Fact]
    public void TheFrozenLookWaitsForTheIceTextureAndKeepsEachRenderersOwnValues()
    {
        var root = new SceneObject("player");
        var body = Skinned(root, "body", rootBone: false);
        var boned = Skinned(root, "cape", rootBone: true);
        var frozen = Skinned(root, "frozen", rootBone: false);
        // A value unrelated to the look, put on the renderer beforehand. It has to survive both
        // freezing and thawing, so the look must add to the renderer's block and not replace it.
        var own = new PropertyBlock();
        own.SetFloat("_ToonBright", 0.7f);
        body.SetPropertyBlock(own);
        // The toggle at 1 marks this renderer as frozen already; the marker shows whether its
        // block was written again.
        var already = new PropertyBlock();
        already.SetFloat(ShaderUtils.CharacterFrozenEffctToggle, 1);
        already.SetFloat("_Marker", 5);
        frozen.SetPropertyBlock(already);

        // Three meshes are visited, but one has a root bone and one is frozen already, so a single
        // load is asked for. The body's toggle reads 0 until the texture arrives.
        ShaderUtils.SwitchFrozenEffect(root.Transform, true);
        var load = Assert.Single(m_loads);
        Assert.Equal(ShaderUtils.IceTexName, load.Path);
        Assert.Equal(0, BlockOf(body).GetFloat(ShaderUtils.CharacterFrozenEffctToggle));

        // Another renderer's values sit in the shared block when the texture arrives.
        ShaderUtils.Mpb.SetFloat("_FromAnother", 9);
        var ice = new Texture2D(4, 4);
        // Plays the arrival of the texture by calling the stored callback.
        load.Done(new AsyncLoadResult { m_strAssetName = ShaderUtils.IceTexName, m_oAssetObject = ice }, ShaderUtils.IceTexName);
        var b = BlockOf(body);
        Assert.Equal(1, b.GetFloat(ShaderUtils.CharacterFrozenEffctToggle));
        Assert.Same(ice, b.GetTexture(ShaderUtils.CharacterFrozenIceTex));
        Assert.Equal(0.7f, b.GetFloat("_ToonBright"));
        Assert.Equal(0, b.GetFloat(ShaderUtils.PBRControl));
        // The shared block held this value just before the callback, so the callback must refill
        // the block from the renderer before it writes. Otherwise one renderer's values would
        // spill over to another.
        Assert.False(b.HasFloat("_FromAnother"));
        Assert.False(BlockOf(boned).HasFloat(ShaderUtils.CharacterFrozenEffctToggle));
        Assert.Equal(5, BlockOf(frozen).GetFloat("_Marker"));

        // Loaded, the look goes on at once; off sets the toggle to 0.
        var late = Skinned(root, "late", rootBone: false);
        // The texture is at hand now, so the count of loads stays at one and the new mesh is
        // frozen within this call.
        ShaderUtils.SwitchFrozenEffect(root.Transform, true);
        Assert.Single(m_loads);
        Assert.Equal(1, BlockOf(late).GetFloat(ShaderUtils.CharacterFrozenEffctToggle));
        ShaderUtils.SwitchFrozenEffect(root.Transform, false);
        Assert.Equal(0, BlockOf(body).GetFloat(ShaderUtils.CharacterFrozenEffctToggle));
        Assert.Equal(0.7f, BlockOf(body).GetFloat("_ToonBright"));
    }

    // A failed load leaves the renderer as it was, and the next switch asks again.
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void AFailedIceLoadLeavesTheRendererUnfrozen(bool emptyName, bool noAsset)
    {
        var root = new SceneObject("player");
        var body = Skinned(root, "body", rootBone: false);
        ShaderUtils.SwitchFrozenEffect(root.Transform, true);
        // Either sign of failure is enough alone: an empty asset name with a texture, or a proper
        // name without an asset.
        m_loads[0].Done(new AsyncLoadResult { m_strAssetName = emptyName ? "" : ShaderUtils.IceTexName, m_oAssetObject = noAsset ? null : new Texture2D(1, 1) }, "");
        Assert.Equal(0, BlockOf(body).GetFloat(ShaderUtils.CharacterFrozenEffctToggle));
        ShaderUtils.SwitchFrozenEffect(root.Transform, true);
        // A second request shows that the failed load was not remembered as pending or as done.
        Assert.Equal(2, m_loads.Count);
    }

    /// <summary>
    /// Hue is in degrees from 0 up. Magenta (1, 0, 1) would be -60 counted from red and comes out
    /// as 300; grey has no spread between its channels, which would mean a division by zero, and
    /// gives 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0)]
    [InlineData(1, 0, 1, 300)]
    [InlineData(0, 1, 0, 120)]
    [InlineData(0, 0, 1, 240)]
    [InlineData(0.5f, 0.5f, 0.5f, 0)]
    [InlineData(1, 1, 0, 60)]
    public void HueFromRgb(float r, float g, float b, float hue) => Assert.Equal(hue, MathUtils.HueFromRGB(r, g, b), 3);

    /// <summary>
    /// The six values stand at 0, 60, 120, 180, 240 and 300 degrees. Past 300 the last blends back
    /// to the first, so 330 gives (6 + 1) / 2 = 3.5. Hues outside the circle are not wrapped: 400
    /// gives the first value, not the one for 40.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(60, 2)]
    [InlineData(30, 1.5f)]
    [InlineData(120, 3)]
    [InlineData(300, 6)]
    [InlineData(330, 3.5f)]
    [InlineData(-10, 1)]
    [InlineData(400, 1)]
    public void LerpByHue(float hue, float value) => Assert.Equal(value, MathUtils.LerpByHue(hue, 1, 2, 3, 4, 5, 6), 3);

    // The highlight: edge states add the two outline materials to single-material renderers; no edge cuts them back
    // and keeps the colour in force; every change writes the three values into each renderer's own block.
    [Fact]
    public void AHighlightWithoutEdgeAfterANegativeOneKeepsTheRedOutline()
    {
        var fill = new Material(null, "fill");
        var mask = new Material(null, "mask");
        // The static source of the two outline materials is replaced, so the test knows the exact
        // instances to expect and loads nothing.
        HighlightOutline.OutlineMaterials = () => (fill, mask);
        var root = new SceneObject("building");
        var r = new SceneObject("mesh", root.Transform).Add<MeshRenderer>();
        var own = new Material(null, "stone");
        r.SharedMaterials = [own];
        var keep = new PropertyBlock();
        // A value the highlight does not own; it must still be there after three state changes.
        keep.SetFloat("_Keep", 2);
        r.SetPropertyBlock(keep);
        var h = root.Add<HighlightOutline>();
        h.HighlightState = HighlightOutline.StatesEnum.HighlightNegative;
        // The renderer's own material stays first and the outline pair follows as fill, then mask.
        Assert.Equal([own, fill, mask], r.SharedMaterials);
        Assert.Equal(new Color(1, 0, 0, 1), BlockOf(r).GetColor(ShaderUtils.HighlightOutlineColorID));
        Assert.Equal(3, BlockOf(r).GetFloat(ShaderUtils.HighlightOutlineWidthID));
        h.HighlightState = HighlightOutline.StatesEnum.HighlightNoEdge;
        Assert.Equal([own], r.SharedMaterials);
        // The state without an edge removes the materials but does not write a new outline colour,
        // so red stays in the block while the emission turns grey.
        Assert.Equal(new Color(1, 0, 0, 1), BlockOf(r).GetColor(ShaderUtils.HighlightOutlineColorID));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), BlockOf(r).GetColor(ShaderUtils.HighlightEmissionID));
        h.HighlightState = HighlightOutline.StatesEnum.NotHighlighted;
        Assert.Equal(new Color(0, 0, 0, 1), BlockOf(r).GetColor(ShaderUtils.HighlightEmissionID));
        Assert.Equal(2, BlockOf(r).GetFloat("_Keep"));
    }

    // The mask's rectangle reaches the particle renderers' shared materials once it changes.
    [Fact]
    public void AParticleMaskClipsTheParticlesBelowItToItsRectangle()
    {
        var rect = UiRect.CreateObject("mask");
        rect.SizeDelta = new System.Numerics.Vector2(100, 50);
        rect.Object.Add<ParticleMask>();
        // The effect is a child of the mask's rectangle, which is how the mask finds the particles
        // to clip.
        var fx = new SceneObject("fx", rect);
        fx.Add<ParticleSystem>();
        var r = fx.Add<MeshRenderer>();
        var m = new Material(null, "spark");
        r.SharedMaterial = m;
        m_host.Step();
        Assert.Equal(1, m.GetFloat(ShaderUtils.UseClipRectId));
        // The vector holds the lower corner in X and Y and the upper corner in Z and W, so the
        // differences are the width 100 and the height 50. The position of the rectangle is not
        // checked.
        var v = m.GetVector(ShaderUtils.ClipRectId);
        Assert.Equal(100, v.Z - v.X, 3);
        Assert.Equal(50, v.W - v.Y, 3);
    }
}
