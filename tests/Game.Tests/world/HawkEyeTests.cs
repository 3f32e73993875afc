/*
 * Checks how LimitLoadManager picks a hawk-eye look for a view or a transform and writes it to
 * renderers as property blocks. The constructor replaces the manager's static sources with
 * in-memory ones and then creates the manager; Dispose puts the usual sources back. Tests steer
 * the choice through m_freeze, the global switch, task states and table rows, which the manager
 * reads through those sources. They then compare the chosen mode, or the values found in the
 * renderers' property blocks, with the constants given below.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;
using Game.World;

namespace Game.Tests.World;

/// <summary>
/// The statics replaced here are process-wide; sharing one xUnit collection keeps these classes
/// from running in parallel with each other.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public class HawkEyeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly HawkEyeWorld m_world = new();
    private readonly LimitLoadManager m_manager;
    private bool m_freeze;

    /// <summary>
    /// The sources are set before the component is added, so the manager finds them in place from
    /// the moment it wakes. The lambdas read m_freeze on each call, which lets a test change it
    /// later.
    /// </summary>
    public HawkEyeTests()
    {
        LimitLoadManager.World = m_world;
        LimitLoadManager.UIConstSource = () => Constants();
        LimitLoadManager.IsInDunTimeFreeze = () => m_freeze;
        LimitLoadManager.TaskTargetTemplateSource = () => Templates();
        LimitLoadManager.instance = null;
        m_manager = new SceneObject("limits").Add<LimitLoadManager>();
    }

    /// <summary>
    /// Static sources outlive the test instance, so leaving the lambdas in place would let later
    /// tests read this test's world and freeze flag.
    /// </summary>
    public void Dispose()
    {
        LimitLoadManager.World = new LimitLoadWorld();
        LimitLoadManager.UIConstSource = () => ConfigDataMP.Getconst_UIconst();
        LimitLoadManager.IsInDunTimeFreeze = () => Nimbrel.PostProcess.PostProcessManager.Instance?.IsInDunTimeFreeze ?? false;
        LimitLoadManager.TaskTargetTemplateSource = () => ConfigDataMPTask.Instance.GetTaskTargetTemplate();
        EngineObject.DestroyNow(m_manager.Object);
        m_host.Dispose();
    }

    /// <summary>
    /// In-memory world with a player at level 10 on map 5; table rows must carry map 5 to match
    /// that player. A task that was not added reports state 0, and the calls that would change the
    /// world do nothing.
    /// </summary>
    private sealed class HawkEyeWorld : ILimitLoadWorld
    {
        public bool HawkEye;
        public readonly Dictionary<uint, int> Tasks = new();
        public readonly List<worldMonsterRefresh_loadLimit> Table = new();
        public bool TryGetPlayer(out uint level, out uint mapId) { (level, mapId) = (10, 5); return true; }
        public int CurrentSpaceType() => 0;
        public int GetTaskState(uint taskId) => Tasks.GetValueOrDefault(taskId);
        public string? GetTaskExtraJson(int taskId) => null;
        public bool UseGlobalHawkEye => HawkEye;
        public EntityCommon? FindEntity(int id) => null;
        public void RemoveViewEntity(int id) { }
        public void AddLoadLimitTaskId(uint taskId) { }
        public void SetHawkEyeMaterials(SceneObject root, HawkEyeMode mode) { }
        public IEnumerable<worldMonsterRefresh_loadLimit> Rows() => Table;
    }

    /// <summary>
    /// Colours are hex text, given both with and without the 0x prefix. The intensity is an
    /// exponent: 1 doubles a colour and 2 multiplies it by four. The enemy intensity is read from
    /// the int entry, so the float 5 must have no effect; it would give a factor of 32.
    /// </summary>
    private static const_UIconst Constants() => new()
    {
        const_UIconst_floats = new()
        {
            [const_UIconst.float_usualHawkEyeGrayRatio] = 0.8f, [const_UIconst.float_usualHawkEyeColorRatio] = 0.3f,
            [const_UIconst.float_usualHawkEyeColorIntensity] = 1f,
            [const_UIconst.float_targetHawkEyeGrayRatio] = 0.1f, [const_UIconst.float_targetHawkEyeColorRatio] = 0.9f,
            [const_UIconst.float_targetHawkEyeColorIntensity] = 2f,
            ["enemyHawkEyeColorIntensity"] = 5f,     // a float entry of that name is not the one read
        },
        const_UIconst_ints = { [const_UIconst.int_enemyHawkEyeColorIntensity] = 1 },
        const_UIconst_strings = new()
        {
            [const_UIconst.string_usualHawkEyeColorRGB] = "0x336699",
            [const_UIconst.string_targetHawkEyeColorRGB] = "FF0000",
            [const_UIconst.string_enemyHawkEyeColorRGB] = "204060",
            [const_UIconst.string_timeStopNPCHawkEyeColorRGB] = "not a colour",
        },
    };

    /// <summary>
    /// Only the path 5, 42, 101 has no zero in it. Zero keys are planted at each of the three
    /// levels, so a map builder that forgets to skip one of them shows up as an extra key.
    /// </summary>
    private static TaskTargetTemplateConfigs Templates()
    {
        var info = new TaskStateInfo { m_taskStates = { [101] = new TaskStateList { m_states = [2, 3] }, [0] = new TaskStateList { m_states = [1] } } };
        return new TaskTargetTemplateConfigs
        {
            m_items =
            {
                [5] = new TaskTemplateConfigs { m_templateTasks = { [42] = info, [0] = info } },
                [0] = new TaskTemplateConfigs { m_templateTasks = { [42] = info } },
            },
        };
    }

    /// <summary>
    /// Columns are mode, gray ratio, colour ratio, then red, green and blue. For Normal, 0x33 / 255
    /// is 0.2 and intensity 1 doubles it to 0.4; for Target, full red at intensity 2 becomes 4. The
    /// undefined mode 17 expects the same neutral set as None, and Special the same as Target.
    /// </summary>
    public static TheoryData<HawkEyeMode, float, float, float, float, float> SetRows => new()
    {
        { HawkEyeMode.None, 0f, 1f, 1f, 1f, 1f },
        { (HawkEyeMode)17, 0f, 1f, 1f, 1f, 1f },
        { HawkEyeMode.Normal, 0.8f, 0.3f, 0.2f * 2, 0.4f * 2, 0.6f * 2 },
        { HawkEyeMode.Target, 0.1f, 0.9f, 4f, 0f, 0f },
        { HawkEyeMode.Special, 0.1f, 0.9f, 4f, 0f, 0f },
        { HawkEyeMode.Enemy, 0f, 0f, 0x20 / 255f * 2, 0x40 / 255f * 2, 0x60 / 255f * 2 },
        { HawkEyeMode.DunTimeFreeze, 0f, 0f, 0f, 0f, 0f },
        { HawkEyeMode.DunTimeUnFreeze, 0f, 0f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(SetRows))]
    public void EachModesSetComesFromItsConstantsWithTheColourScaledByTwoToTheIntensity(HawkEyeMode mode, float gray, float ratio, float r, float g, float b)
    {
        var set = m_manager.GetHawkEyeProsBlock(mode);
        Assert.Equal(gray, set.GetFloat(LimitLoadManager.HawkEyeGrayRatioProperty), 4);
        Assert.Equal(ratio, set.GetFloat(LimitLoadManager.HawkEyeColorRatioProperty), 4);
        var c = set.GetColor(LimitLoadManager.HawkEyeColorProperty);
        Assert.Equal((r, g, b), (MathF.Round(c.R, 4), MathF.Round(c.G, 4), MathF.Round(c.B, 4)), new RoundedComparer());
    }

    /// <summary>
    /// Compares each channel within 0.001, because the expected values and the parsed colours go
    /// through different float steps.
    /// </summary>
    private sealed class RoundedComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y) =>
            MathF.Abs(x.Item1 - y.Item1) < 1e-3f && MathF.Abs(x.Item2 - y.Item2) < 1e-3f && MathF.Abs(x.Item3 - y.Item3) < 1e-3f;
        /// <summary>
        /// Values that are equal within a tolerance must not hash differently, so all share one
        /// hash.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }

    /// <summary>
    /// The part hangs below the given parent, so the manager has to search the hierarchy to reach
    /// the renderer.
    /// </summary>
    private static MeshRenderer Renderer(SceneObject parent, params Material[] materials)
    {
        var o = new SceneObject("part");
        o.Transform.SetParent(parent.Transform);
        var r = o.Add<MeshRenderer>();
        r.SharedMaterials = materials;
        return r;
    }

    /// <summary>
    /// Having the hawk-eye colour property is what marks a material as able to take a look; a
    /// renderer whose materials all lack it is left without a block. The toon colour is set on
    /// request, as the base that ambient light scales.
    /// </summary>
    private static Material Mat(bool hawkEye, Color? toon = null)
    {
        var m = new Material(Shader.Find("Rovask/Character/Toon"));
        if (hawkEye) m.SetColor(LimitLoadManager.HawkEyeColorProperty, Color.White);
        if (toon is { } t) m.SetColor(LimitLoadManager.ToonBrightProperty, t);
        return m;
    }

    [Fact]
    public void TheFirstHawkEyeMaterialOfARendererTakesTheSetAndItsOwnValuesSurvive()
    {
        var root = new SceneObject("model");
        // The material that can take the look is the second one, so the search must go on past the
        // first. The _Cutoff value set beforehand must still be there after the look is merged in.
        var taking = Renderer(root, Mat(false), Mat(true, new Color(0.8f, 0.6f, 0.4f, 0.5f)));
        var own = new PropertyBlock();
        own.SetFloat("_Cutoff", 0.25f);
        taking.SetPropertyBlock(own);
        var untouched = Renderer(root, Mat(false));
        var hidden = Renderer(root, Mat(true));
        hidden.Object.Activate(false);

        m_manager.SetMaterialByHawkEyeAndAmbientLightMode(root.Transform, HawkEyeMode.Target, true, 0.7f, true, new Vector3(0.5f, 0.5f, 0.5f));

        var p = taking.Properties!;
        Assert.Equal(0.25f, p.GetFloat("_Cutoff"));
        Assert.Equal(0.1f, p.GetFloat(LimitLoadManager.HawkEyeGrayRatioProperty));
        Assert.Equal(0.7f, p.GetFloat(LimitLoadManager.CustomAmbientColorEnableProperty));
        // The ambient factor scales red, green and blue but not alpha: (0.8, 0.6, 0.4) times 0.5
        // gives (0.4, 0.3, 0.2), and alpha stays 0.5.
        Assert.Equal(new Color(0.4f, 0.3f, 0.2f, 0.5f), p.GetColor(LimitLoadManager.ToonBrightProperty));
        Assert.Null(untouched.Properties);
        // An inactive part is painted too, so it already has the right look when it is shown.
        Assert.Equal(0.9f, hidden.Properties!.GetFloat(LimitLoadManager.HawkEyeColorRatioProperty));
        // The renderer list is static and reused, so it must be emptied after each call; leftovers
        // would keep renderers referenced.
        Assert.Empty(Game.Core.CommonGcData.s_RendererList);
    }

    /// <summary>
    /// The manager keeps one set for the Normal mode and writes the ambient flag into it on each
    /// application. The second call turns the 1 into 0 in that same set, so its flag tells nothing
    /// about earlier models.
    /// </summary>
    [Fact]
    public void TheAmbientFlagOfASharedSetIsTheLastApplicationsValue()
    {
        var root = new SceneObject("model");
        Renderer(root, Mat(true));
        m_manager.SetMaterialByHawkEyeAndAmbientLightMode(root, HawkEyeMode.Normal, true, 1, false, Vector3.Zero);
        Assert.Equal(1f, m_manager.m_hawkEyeMaterialProsBlock_normal!.GetFloat(LimitLoadManager.CustomAmbientColorEnableProperty));
        m_manager.SetMaterialByHawkEyeAndAmbientLightMode(root, HawkEyeMode.Normal, false, 1, false, Vector3.Zero);
        Assert.Equal(0f, m_manager.m_hawkEyeMaterialProsBlock_normal.GetFloat(LimitLoadManager.CustomAmbientColorEnableProperty));
    }

    private static T View<T>(ClassType kind, long gameEntityId, byte freezeFlag = 0) where T : ViewEntity, new()
    {
        var view = new SceneObject("view").Add<T>();
        view.m_entity = new EntityCommon { gameEntityId = gameEntityId, classType = kind, dunTimeFreezeFlag = freezeFlag };
        return view;
    }

    /// <summary>
    /// The entity id is template * 1000 + 1, so template 42 becomes 42001. Task 101 lists states 2
    /// and 3, which is why state 4 falls back to Normal. The Avatar row meets the task condition
    /// but its class rules it out. In the last two rows a config mode and a task target are both
    /// present, yet the freeze wins, and the flag decides between DunTimeFreeze and
    /// DunTimeUnFreeze.
    /// </summary>
    [Theory]
    // kind, monster view, template, task 101 state, config mode, frozen, freeze flag -> mode
    [InlineData(ClassType.Monster, true, 9, 0, 0, false, 0, HawkEyeMode.Enemy)]
    [InlineData(ClassType.Npc, false, 9, 0, 0, false, 0, HawkEyeMode.Normal)]
    [InlineData(ClassType.Npc, false, 42, 2, 0, false, 0, HawkEyeMode.Target)]
    [InlineData(ClassType.Npc, false, 42, 3, 0, false, 0, HawkEyeMode.Target)]
    [InlineData(ClassType.Npc, false, 42, 4, 0, false, 0, HawkEyeMode.Normal)]
    [InlineData(ClassType.Collection, false, 42, 2, 0, false, 0, HawkEyeMode.Target)]
    [InlineData(ClassType.Monster, true, 42, 2, 0, false, 0, HawkEyeMode.Target)]
    [InlineData(ClassType.Avatar, false, 42, 2, 0, false, 0, HawkEyeMode.Normal)]
    [InlineData(ClassType.Npc, false, 9, 0, 3, false, 0, HawkEyeMode.Special)]
    [InlineData(ClassType.Npc, false, 42, 2, 3, true, 1, HawkEyeMode.DunTimeFreeze)]
    [InlineData(ClassType.Monster, true, 42, 2, 3, true, 0, HawkEyeMode.DunTimeUnFreeze)]
    public void AViewsLookIsChosenFreezeFirstThenConfigThenTaskTargetThenClass(ClassType kind, bool monster, int template, int state, int configMode,
        bool frozen, byte flag, HawkEyeMode expected)
    {
        m_freeze = frozen;
        m_world.Tasks[101] = state;
        // The row matches on both template and the player's map 5. For config mode 0 no row is
        // added, which leaves the task and class rules to decide.
        if (configMode != 0) m_world.Table.Add(new worldMonsterRefresh_loadLimit { m_Id = 1, m_gameEntityID = (uint)template, m_mapID = 5, m_hawkeyeMode = configMode });
        ViewEntity view = monster ? View<ViewMonster>(kind, template * 1000L + 1, flag) : View<ViewEntity>(kind, template * 1000L + 1, flag);
        Assert.Equal(expected, m_manager.ChooseHawkEyeMode(view));
        m_manager.ChangeHawkEyeEntityMaterial(view, null);
        Assert.Equal((expected, false, 0f, -1f), view.HawkEye);
    }

    // A view's look paints its whole model, hidden parts included, and a part painted later takes the same look;
    // a view never given a look leaves its parts alone.
    [Fact]
    public void AViewsLookPaintsItsModelAndLaterParts()
    {
        var view = View<ViewMonster>(ClassType.Monster, 9001);
        var body = Renderer(view.Object, Mat(true));
        body.Object.Activate(false);
        var part = new SceneObject("wing");
        var wing = Renderer(part, Mat(true));
        view.SetHawkEyeMaterial(part);
        Assert.Null(wing.Properties);

        view.SetHawkEyeMode(HawkEyeMode.Target, false, 0, -1);
        Assert.Equal(0.9f, body.Properties!.GetFloat(LimitLoadManager.HawkEyeColorRatioProperty));
        // The wing was not parented to the view, so painting the view's model does not reach it;
        // it has to be passed in again.
        Assert.Null(wing.Properties);
        view.SetHawkEyeMaterial(part);
        Assert.Equal(0.1f, wing.Properties!.GetFloat(LimitLoadManager.HawkEyeGrayRatioProperty));
    }

    /// <summary>
    /// Id 42001, class Npc and task state 2 would make an ordinary view a Target, as in the table
    /// above. Here the view's own type, ViewAvatar, is what prevents it.
    /// </summary>
    [Fact]
    public void APlayerViewIsNeverATaskTarget()
    {
        m_world.Tasks[101] = 2;
        var avatar = new SceneObject("player").Add<ViewAvatar>();
        avatar.m_entity = new EntityCommon { gameEntityId = 42001, classType = ClassType.Npc };
        Assert.Equal(HawkEyeMode.Normal, m_manager.ChooseHawkEyeMode(avatar));
    }

    [Fact]
    public void TheTaskTargetMapLeavesOutZeroIdsAndEmptyStateLists()
    {
        var dic = m_manager.taskTargetTemplateDic;
        Assert.Equal([5u], dic.Keys);
        Assert.Equal([42u], dic[5].Keys);
        Assert.Equal([101u], dic[5][42].Keys);
        Assert.Equal([2, 3], dic[5][42][101]);
    }

    /// <summary>
    /// The rows leave out the case where both are on. With both off the neutral None set is still
    /// written, so the renderer does have a block to read.
    /// </summary>
    [Theory]
    [InlineData(true, false, HawkEyeMode.Normal)]
    [InlineData(false, true, HawkEyeMode.DunTimeUnFreeze)]
    [InlineData(false, false, HawkEyeMode.None)]
    public void ATransformFollowsTheGlobalSwitchThenTheTimeFreeze(bool global, bool frozen, HawkEyeMode mode)
    {
        m_world.HawkEye = global;
        m_freeze = frozen;
        var root = new SceneObject("marked");
        var r = Renderer(root, Mat(true));
        m_manager.CheckTransformMaterialByHawkEyeSet(root.Transform);
        var set = m_manager.GetHawkEyeProsBlock(mode);
        Assert.Equal(set.GetFloat(LimitLoadManager.HawkEyeColorRatioProperty), r.Properties!.GetFloat(LimitLoadManager.HawkEyeColorRatioProperty));
        Assert.Equal(set.GetVector(LimitLoadManager.HawkEyeColorProperty), r.Properties.GetVector(LimitLoadManager.HawkEyeColorProperty));

        // For a view this check looks at the global switch and not at the freeze: in the second
        // row the transform gets DunTimeUnFreeze while the view gets None.
        var view = View<ViewEntity>(ClassType.Npc, 9001);
        m_manager.CheckViewEntityHawkEyeNormalOrNone(view);
        Assert.Equal(global ? HawkEyeMode.Normal : HawkEyeMode.None, view.HawkEye!.Value.mode);
    }
}
