/*
 * Checks how MyUtils rescales LOD transition heights and steps through the stored LOD and quality
 * settings. Group builds a LOD group below a root, RefreshLod is run on that root, and Heights
 * reads the result back for comparison. The quality steps live in static fields of MyUtils, so
 * Dispose resets them before it closes the host, and the class runs in the global-state
 * collection.
 */
using Engine;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsLodTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        // QualityStepsCycle counts its steps from a bias of 0 and a scale of 1; values left by an
        // earlier test would shift that count.
        MyUtils.s_SampleBias = 0;
        MyUtils.s_ScreenSizeScale = 1;
        MyUtils.s_ScreenWidth = MyUtils.s_ScreenHeight = -1;
        m_host.Dispose();
    }

    private static LodGroup Group(SceneObject parent, params float[] heights)
    {
        var lod = new SceneObject("lod", parent.Transform).Add<LodGroup>();
        lod.SetLods(heights.Select(h => new LodLevel(h, null)).ToArray());
        // The size is set after the levels so that a test can see whether refreshing them changes
        // it.
        lod.Size = 3.5f;
        return lod;
    }

    private static float[] Heights(LodGroup g) => g.GetLods().Select(l => l.ScreenRelativeTransitionHeight).ToArray();

    /// <summary>
    /// Heights are divided by the factor: 0.6 / 2 = 0.3. Results are capped at 1 and kept at 0.01
    /// or more for the first level, with the second staying lower. Factors 0 and 150 give fixed
    /// pairs, and levels after the second drop to 0.001 and below.
    /// </summary>
    public static TheoryData<float, float[], float[]> Cases => new()
    {
        { 2f, new[] { 0.6f, 0.3f, 0.1f }, new[] { 0.3f, 0.15f, 0.001f } },
        { 0.5f, new[] { 0.6f, 0.3f }, new[] { 1f, 0.6f } },
        { 1f, new[] { 0.005f, 0.004f }, new[] { 0.01f, 0.009f } },
        { 0f, new[] { 0.6f, 0.3f }, new[] { 0.99f, 0.98f } },
        { 150f, new[] { 0.6f, 0.3f }, new[] { 0.02f, 0.01f } },
        { 2f, new[] { 0.8f, 0.5f, 0.3f, 0.2f }, new[] { 0.4f, 0.25f, 0.001f, 0.0009f } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RefreshLodScalesTheFirstTwoLevels(float factor, float[] before, float[] after)
    {
        var root = new SceneObject("root");
        var g = Group(root, before);
        MyUtils.RefreshLod(root, factor, null);
        var h = Heights(g);
        for (int i = 0; i < after.Length; i++) Assert.Equal(after[i], h[i], 5);
        Assert.Equal(3.5f, g.Size);
    }

    [Fact]
    public void OneLevelGroupStopsThePass()
    {
        var root = new SceneObject("root");
        Group(root, 0.5f);
        var later = Group(root, 0.6f, 0.3f);
        var seen = new List<LodGroup>();
        MyUtils.RefreshLod(root, 2, seen.Add);
        // The group with one level comes first and ends the whole pass, so the next group keeps
        // its heights. Negative and NaN factors below add no callback either.
        Assert.Equal(new[] { 0.6f, 0.3f }, Heights(later));
        Assert.Single(seen);
        MyUtils.RefreshLod(root, -1, seen.Add);
        MyUtils.RefreshLod(root, float.NaN, seen.Add);
        Assert.Single(seen);
    }

    /// <summary>
    /// Stepping goes up by one and wraps from 2 to -1; a stored value beyond the range, such as 5,
    /// is brought back to 2.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(5, 2)]
    [InlineData(0, 1)]
    [InlineData(2, -1)]
    public void SwitchLodSteps(int stored, int next)
    {
        MyUtils.SetLOD(stored);
        Assert.Equal(next, MyUtils.SwitchLOD());
        Assert.Equal(next, SettingsStore.GetInt(MyUtils.LodKey));
    }

    [Fact]
    public void QualityStepsCycle()
    {
        // Four steps leave the bias at 0, and only the fifth lowers it to -1.
        for (int i = 0; i < 4; i++) MyUtils.IncreaseQualityLevel();
        Assert.Equal(0f, Shaders.GetGlobalFloat("_SampleBias"));
        MyUtils.IncreaseQualityLevel();
        Assert.Equal(-1f, Shaders.GetGlobalFloat("_SampleBias"));
        int w = Screen.Width, h = Screen.Height;
        MyUtils.DecreaseQualityLevel();
        Assert.Equal((int)(w * 0.9f), Screen.Width);
        // The first decrease shrank the width to 0.9; three more bring back the size measured
        // before it, so the cycle has four steps.
        for (int i = 0; i < 3; i++) MyUtils.DecreaseQualityLevel();
        Assert.Equal((w, h), (Screen.Width, Screen.Height));
    }
}
