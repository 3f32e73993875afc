/*
 * Colours models for hawk-eye vision and for the dungeon time freeze by writing shader values into
 * per-renderer property blocks, leaving the shared materials untouched. For entity views,
 * ChooseHawkEyeMode picks a mode from the freeze state, the limit-load row, the player's task
 * targets and the view's class, and the view is told to apply it. For plain scene objects, the
 * mode's property set is fetched and copied onto the renderers below the root. The sets and the
 * task-target lookup are built on first use and then kept, and the copying reuses one scratch
 * block and a shared renderer list, so a pass must finish before another starts.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Render;
using Game.Util;

namespace Game.World;

// Hawk-eye vision: one shader property set per mode, the choice of an entity view's mode, and copying a set onto
// the renderers of a model.
public sealed partial class LimitLoadManager
{
    public const string HawkEyeGrayRatioProperty = "_HawkEyeGrayRatio";
    public const string HawkEyeColorRatioProperty = "_HawkEyeColorRatio";
    /// <summary>
    /// Doubles as the membership test: HawkEyeMaterialOf looks for this property, and a renderer
    /// without a material that has it is left as it is.
    /// </summary>
    public const string HawkEyeColorProperty = "_HawkEyeColor";
    public const string CustomAmbientColorEnableProperty = "_CustomAmbientColorEnable";
    public const string ToonBrightProperty = "_ToonBright";

    /// <summary>A hawk-eye look as the scripts read it; the manager itself keeps property sets.</summary>
    public struct HawkEyeData
    {
        public float hawkEyeGrayRatio;
        public float hawkEyeColorRatio;
        public Color hawkEyeColor;
    }

    /// <summary>The UI constants the sets are built from; tests give their own.</summary>
    public static Func<const_UIconst?> UIConstSource { get; set; } = () => ConfigDataMP.Getconst_UIconst();

    /// <summary>The task-target templates by map; tests give their own.</summary>
    public static Func<TaskTargetTemplateConfigs?> TaskTargetTemplateSource { get; set; } = () => ConfigDataMPTask.Instance.GetTaskTargetTemplate();

    /// <summary>Whether the dungeon's time freeze is on.</summary>
    public static Func<bool> IsInDunTimeFreeze { get; set; } = () => Nimbrel.PostProcess.PostProcessManager.Instance?.IsInDunTimeFreeze ?? false;

    /// <summary>The template id of a view; standing in for the view's own template id, it is the entity's config id.</summary>
    public static Func<ViewEntity, int> TemplateIdOf { get; set; } = v => v.m_entity == null ? 0 : (int)(v.m_entity.gameEntityId / 1000);

    /// <summary>
    /// Also the marker that the sets exist: GetHawkEyeProsBlock builds all seven when this one is
    /// null, so they must be filled together.
    /// </summary>
    [NonSerialized] public PropertyBlock? m_hawkEyeMaterialProsBlock_none;
    [NonSerialized] public PropertyBlock? m_hawkEyeMaterialProsBlock_normal;
    [NonSerialized] public PropertyBlock? m_hawkEyeMaterialProsBlock_task;
    [NonSerialized] public PropertyBlock? m_hawkEyeMaterialProsBlock_enemy;
    [NonSerialized] public PropertyBlock? m_hawkEyeMaterialProsBlock_special;
    [NonSerialized] public PropertyBlock? m_hawkEyeMaterialProsBlock_dunTimeFreeze;
    [NonSerialized] public PropertyBlock? m_hawkEyeMaterialProsBlock_dunTimeUnFreeze;
    /// <summary>
    /// Scratch block, cleared and refilled for each renderer, so nothing may keep a reference to
    /// it.
    /// </summary>
    private PropertyBlock? m_tempProsBlock;
    /// <summary>
    /// Null until taskTargetTemplateDic is first read. The result is then kept, so a
    /// TaskTargetTemplateSource assigned after that read does not change it.
    /// </summary>
    private Dictionary<uint, Dictionary<uint, Dictionary<uint, List<int>>>>? _taskTargetTemplateDic;

    /// <summary>Map id → template id → task id → the task states in which the template is a target.</summary>
    public Dictionary<uint, Dictionary<uint, Dictionary<uint, List<int>>>> taskTargetTemplateDic =>
        _taskTargetTemplateDic ??= BuildTaskTargetTemplateDic(TaskTargetTemplateSource());

    /// <summary>Builds the seven sets from the UI constants; a missing constant reads as 0, a bad colour as all zero.</summary>
    public void BuildHawkEyeProsBlocks(const_UIconst? c)
    {
        // The none set does not depend on the constants: gray ratio 0, colour ratio 1 and white.
        m_hawkEyeMaterialProsBlock_none = new PropertyBlock();
        m_hawkEyeMaterialProsBlock_none.SetFloat(HawkEyeGrayRatioProperty, 0);
        m_hawkEyeMaterialProsBlock_none.SetFloat(HawkEyeColorRatioProperty, 1);
        m_hawkEyeMaterialProsBlock_none.SetColor(HawkEyeColorProperty, Color.White);
        m_hawkEyeMaterialProsBlock_normal = Set(c, const_UIconst.float_usualHawkEyeGrayRatio, const_UIconst.float_usualHawkEyeColorRatio,
            const_UIconst.string_usualHawkEyeColorRGB, c?.GetfloatVal(const_UIconst.float_usualHawkEyeColorIntensity) ?? 0);
        m_hawkEyeMaterialProsBlock_task = Set(c, const_UIconst.float_targetHawkEyeGrayRatio, const_UIconst.float_targetHawkEyeColorRatio,
            const_UIconst.string_targetHawkEyeColorRGB, c?.GetfloatVal(const_UIconst.float_targetHawkEyeColorIntensity) ?? 0);
        // The enemy intensity is an int constant, unlike the float ones of the other sets, so it
        // must be read with GetintVal.
        m_hawkEyeMaterialProsBlock_enemy = Set(c, const_UIconst.float_enemyHawkEyeGrayRatio, const_UIconst.float_enemyHawkEyeColorRatio,
            const_UIconst.string_enemyHawkEyeColorRGB, c?.GetintVal(const_UIconst.int_enemyHawkEyeColorIntensity) ?? 0);
        // Special reads the same target constants as the task set, so the two modes look alike,
        // but they stay separate blocks with their own ambient flag.
        m_hawkEyeMaterialProsBlock_special = Set(c, const_UIconst.float_targetHawkEyeGrayRatio, const_UIconst.float_targetHawkEyeColorRatio,
            const_UIconst.string_targetHawkEyeColorRGB, c?.GetfloatVal(const_UIconst.float_targetHawkEyeColorIntensity) ?? 0);
        m_hawkEyeMaterialProsBlock_dunTimeFreeze = Set(c, const_UIconst.float_timeStopNPCHawkEyeGrayRatio, const_UIconst.float_timeStopNPCHawkEyeColorRatio,
            const_UIconst.string_timeStopNPCHawkEyeColorRGB, c?.GetfloatVal(const_UIconst.float_timeStopNPCHawkEyeColorIntensity) ?? 0);
        m_hawkEyeMaterialProsBlock_dunTimeUnFreeze = Set(c, const_UIconst.float_timeStopPlayerHawkEyeGrayRatio, const_UIconst.float_timeStopPlayerHawkEyeColorRatio,
            const_UIconst.string_timeStopPlayerHawkEyeColorRGB, c?.GetfloatVal(const_UIconst.float_timeStopPlayerHawkEyeColorIntensity) ?? 0);
    }

    /// <summary>
    /// Reads one mode's two ratios and its colour by key; the caller passes the intensity as a
    /// value because its constant may be a float or an int.
    /// </summary>
    private static PropertyBlock Set(const_UIconst? c, string grayKey, string colorRatioKey, string colorKey, float intensity)
    {
        var block = new PropertyBlock();
        block.SetFloat(HawkEyeGrayRatioProperty, c?.GetfloatVal(grayKey) ?? 0);
        block.SetFloat(HawkEyeColorRatioProperty, c?.GetfloatVal(colorRatioKey) ?? 0);
        var color = MyUtils.StringToColor(c?.GetstringVal(colorKey) ?? "");
        // Intensity counts in powers of two: 0 leaves the colour as it is, 2 multiplies it by 4 (a
        // red of 0.5 becomes 2), and -1 halves it. Alpha is not scaled.
        float scale = MathF.Pow(2, intensity);
        block.SetColor(HawkEyeColorProperty, new Color(color.R * scale, color.G * scale, color.B * scale, color.A));
        return block;
    }

    /// <summary>The set of a mode; None and any unknown value take the none set.</summary>
    public PropertyBlock GetHawkEyeProsBlock(HawkEyeMode mode)
    {
        // Built on first request, so UIConstSource must be in place before then. If
        // BuildHawkEyeProsBlocks has already been called with other constants, those sets are used
        // and the source is not asked.
        if (m_hawkEyeMaterialProsBlock_none == null) BuildHawkEyeProsBlocks(UIConstSource());
        return (mode switch
        {
            HawkEyeMode.Normal => m_hawkEyeMaterialProsBlock_normal,
            HawkEyeMode.Target => m_hawkEyeMaterialProsBlock_task,
            HawkEyeMode.Enemy => m_hawkEyeMaterialProsBlock_enemy,
            HawkEyeMode.Special => m_hawkEyeMaterialProsBlock_special,
            HawkEyeMode.DunTimeFreeze => m_hawkEyeMaterialProsBlock_dunTimeFreeze,
            HawkEyeMode.DunTimeUnFreeze => m_hawkEyeMaterialProsBlock_dunTimeUnFreeze,
            _ => m_hawkEyeMaterialProsBlock_none,
        })!;
    }

    public void SetMaterialByHawkEyeAndAmbientLightMode(Transform root, HawkEyeMode mode, bool changeCustomLightMode,
        float newCustomLightMode, bool changeToonColor, Vector3 toonBrightColorRatio)
    {
        // The transform must be tested before its Object is read; a dead or null root is ignored.
        if (EngineObject.IsAlive(root))
            SetMaterialByHawkEyeAndAmbientLightMode(root.Object, mode, changeCustomLightMode, newCustomLightMode, changeToonColor, toonBrightColorRatio);
    }

    /// <summary>
    /// Copies the mode's set onto every renderer under <paramref name="root"/> (inactive ones included) whose first
    /// live material with a hawk-eye colour takes it, keeping the renderer's other per-renderer values.
    /// </summary>
    public void SetMaterialByHawkEyeAndAmbientLightMode(SceneObject root, HawkEyeMode mode, bool changeCustomLightMode,
        float newCustomLightMode, bool changeToonColor, Vector3 toonBrightColorRatio)
    {
        if (!EngineObject.IsAlive(root)) return;
        var set = GetHawkEyeProsBlock(mode);
        // The sets are shared, so the last application's ambient flag stays in the set until the next one.
        set.SetFloat(CustomAmbientColorEnableProperty, changeCustomLightMode ? newCustomLightMode : 0);
        // A list shared through CommonGcData to save an allocation. It is cleared before use and
        // again in the finally block, so that it does not hold on to renderers after an exception.
        var renderers = CommonGcData.s_RendererList;
        renderers.Clear();
        root.FindAllInTree(renderers, includeInactive: true);
        var temp = m_tempProsBlock ??= new PropertyBlock();
        try
        {
            foreach (var r in renderers)
            {
                if (!EngineObject.IsAlive(r)) continue;
                var material = HawkEyeMaterialOf(r);
                if (material == null) continue;
                temp.Clear();
                // Starts from the renderer's current values, because SetPropertyBlock below
                // replaces the whole block and would otherwise drop values set by other code. A
                // toon brightness from an earlier call therefore stays when changeToonColor is
                // false.
                r.GetPropertyBlock(temp);
                temp.SetFloat(HawkEyeGrayRatioProperty, set.GetFloat(HawkEyeGrayRatioProperty));
                temp.SetFloat(HawkEyeColorRatioProperty, set.GetFloat(HawkEyeColorRatioProperty));
                temp.SetVector(HawkEyeColorProperty, set.GetVector(HawkEyeColorProperty));
                temp.SetFloat(CustomAmbientColorEnableProperty, set.GetFloat(CustomAmbientColorEnableProperty));
                if (changeToonColor && material.HasProperty(ToonBrightProperty))
                {
                    // Takes the base from the material and not from the block, so repeated calls
                    // do not compound: a red of 0.5 with ratio 2 gives 1 each time.
                    var own = material.GetColor(ToonBrightProperty);
                    temp.SetColor(ToonBrightProperty, new Color(own.R * toonBrightColorRatio.X, own.G * toonBrightColorRatio.Y, own.B * toonBrightColorRatio.Z, own.A));
                }
                r.SetPropertyBlock(temp);
            }
        }
        finally
        {
            renderers.Clear();
        }
    }

    private static Material? HawkEyeMaterialOf(Renderer r)
    {
        // Looks at the shared materials in order, which avoids making per-renderer copies. The one
        // returned also supplies the toon colour, even if a later material has its own.
        foreach (var m in r.SharedMaterials)
            if (EngineObject.IsAlive(m) && m.HasProperty(HawkEyeColorProperty)) return m;
        return null;
    }

    /// <summary>Chooses a view's look, first answer wins: time freeze, the config row, a task target, then by class.</summary>
    public HawkEyeMode ChooseHawkEyeMode(ViewEntity view)
    {
        var en = view.m_entity;
        // A view without an entity has no freeze flag, so it falls through to the class rules even
        // while the freeze is on.
        if (IsInDunTimeFreeze() && en != null) return en.dunTimeFreezeFlag == 1 ? HawkEyeMode.DunTimeFreeze : HawkEyeMode.DunTimeUnFreeze;
        // A row value of 0 means no choice, so a row cannot force Normal. Other numbers are cast
        // unchecked: 2 gives Enemy, -1 gives None, and an undefined 9 ends up with the none set in
        // GetHawkEyeProsBlock.
        if (en != null && ConfigOf(en) is { hawyeyeMode: not 0 } row) return (HawkEyeMode)row.hawyeyeMode;
        // The kind test comes first to spare other views the player and task lookups. Avatars are
        // never targets here.
        if (view is not ViewAvatar && IsTaskTargetKind(view) && IsTaskTarget(view)) return HawkEyeMode.Target;
        // Monsters count as such by view type or by class type. A collection object that is no
        // task target ends as Normal.
        return view is ViewMonster || view.classType == ClassType.Monster ? HawkEyeMode.Enemy : HawkEyeMode.Normal;
    }

    private static bool IsTaskTargetKind(ViewEntity view) =>
        view is ViewMonster || view.classType is ClassType.Npc or ClassType.CNpc or ClassType.Collection or ClassType.Monster;

    private bool IsTaskTarget(ViewEntity view)
    {
        // Targets are listed by map, so without a local player there is no map to look in and
        // nothing is a target.
        if (!World.TryGetPlayer(out _, out var mapId)) return false;
        // With the default TemplateIdOf, an entity id of 1234567 gives template 1234, and a view
        // without an entity gives 0, which is turned away below.
        int template = TemplateIdOf(view);
        if (template <= 0 || !taskTargetTemplateDic.TryGetValue(mapId, out var templates) || !templates.TryGetValue((uint)template, out var tasks))
            return false;
        // One matching task is enough. For states {1, 2}, a task now in state 2 makes the view a
        // target. A task without a record reads as state 0, so it matches if its list holds 0.
        foreach (var (taskId, states) in tasks)
            if (states.Contains(World.GetTaskState(taskId))) return true;
        return false;
    }

    public void ChangeHawkEyeEntityMaterial(ViewEntity view, Transform? part)
    {
        if (!EngineObject.IsAlive(view)) return;
        view.SetHawkEyeMode(ChooseHawkEyeMode(view), false, 0, -1);
    }

    /// <summary>Re-chooses the look of every live view that has an entity.</summary>
    public void CheckViewEntitysHawkEyeState()
    {
        var views = ViewEntityManager.Instance?.GetAllViewEntities();
        if (views == null) return;
        // Walks a copy of the views, so the loop survives a change to the collection while looks
        // are applied. The liveness tests run per view because one may die during the pass.
        foreach (var view in views.Values.ToArray())
            if (EngineObject.IsAlive(view) && EngineObject.IsAlive(view.Object) && view.m_entity != null)
                ChangeHawkEyeEntityMaterial(view, null);
    }

    /// <summary>
    /// Goes by the global hawk-eye switch alone, passing over the freeze, row and target rules of
    /// ChooseHawkEyeMode.
    /// </summary>
    public void CheckViewEntityHawkEyeNormalOrNone(ViewEntity view)
    {
        if (EngineObject.IsAlive(view)) view.SetHawkEyeMode(World.UseGlobalHawkEye ? HawkEyeMode.Normal : HawkEyeMode.None, false, 0, -1);
    }

    public void CheckTransformMaterialByHawkEyeSet(Transform t)
    {
        // Global hawk-eye wins over the time freeze here, the reverse of ChooseHawkEyeMode, where
        // the freeze is asked first.
        var mode = World.UseGlobalHawkEye ? HawkEyeMode.Normal : IsInDunTimeFreeze() ? HawkEyeMode.DunTimeUnFreeze : HawkEyeMode.None;
        // Passing false for the light mode writes an ambient flag of 0, and the zero vector is not
        // read because the toon colour stays unchanged.
        SetMaterialByHawkEyeAndAmbientLightMode(t, mode, false, 0, false, Vector3.Zero);
    }

    /// <summary>The templates by map, leaving out zero ids and empty state lists; a map enters with its first template.</summary>
    public static Dictionary<uint, Dictionary<uint, Dictionary<uint, List<int>>>> BuildTaskTargetTemplateDic(TaskTargetTemplateConfigs? configs)
    {
        var dic = new Dictionary<uint, Dictionary<uint, Dictionary<uint, List<int>>>>();
        if (configs?.m_items == null) return dic;
        foreach (var (mapId, templates) in configs.m_items)
        {
            if (mapId == 0 || templates?.m_templateTasks == null) continue;
            foreach (var (templateId, info) in templates.m_templateTasks)
            {
                if (templateId == 0) continue;
                // The map is added only once a nonzero template turns up, so a map listing just
                // template 0 stays out of the result.
                if (!dic.TryGetValue(mapId, out var byTemplate)) dic[mapId] = byTemplate = new();
                if (!byTemplate.TryGetValue(templateId, out var byTask)) byTemplate[templateId] = byTask = new();
                // The template has already been entered at this point, with no tasks, so looking
                // it up succeeds but matches nothing.
                if (info?.m_taskStates == null) continue;
                // The state list is copied, so later changes to the config's list do not reach the
                // lookup.
                foreach (var (taskId, states) in info.m_taskStates)
                    if (taskId != 0 && states?.m_states is { Count: > 0 } list) byTask[taskId] = new List<int>(list);
            }
        }
        return dic;
    }
}
