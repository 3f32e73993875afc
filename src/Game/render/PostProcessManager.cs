/*
 * Switches the screen between hawk-eye vision and the dungeon's time freeze, two looks that
 * exclude each other, through global shader values and one keyword. Both property setters run the
 * same path: end the other look, store the new value, write the shader state, then restore the
 * freeze if it is still due. A re-entry flag keeps the nested setter calls from starting that
 * exchange again. A scene component drives the hawk-eye switch from its own start and destruction,
 * reaching the manager through its static instance. Separately, a pool tracks the temporary render
 * textures it rents so they can be returned singly or together.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Util;
using Game.World;

namespace Nimbrel.PostProcess;

/// <summary>
/// Chooses which group of shader values SetHawkEye writes; HawkEyeMode instead names the switch
/// that asks for a change.
/// </summary>
public enum Enum_HawkEyeType
{
    Normal = 0,
    TimeStop = 1,
}

/// <summary>
/// Owns hawk-eye vision and the dungeon's time-freeze look: keeps the two switches apart, writes the global shader
/// values the scene and character shaders read, tells the game of every hawk-eye change and refreshes the views'
/// frozen look.
/// </summary>
public sealed class PostProcessManager : Behaviour
{
    public const string EnableTimeStop = "_EnableTimeStop";
    public const string EnableHawkEye = "_EnableHawkEye";
    public const string HawkEyeDepthMinProp = "_HawkEyeDepthMin";
    public const string HawkEyeDepthMaxProp = "_HawkEyeDepthMax";
    public const string HawkEyeDepthPowProp = "_HawkEyeDepthPow";
    public const string HawkEyeMergeMaxProp = "_HawkEyeMergeMax";
    public const string HawkEyeMergePowProp = "_HawkEyeMergePow";
    public const string HawkEyeColorProp = "_HawkEyeColor";
    public const string HawkEyeShadowAddProp = "_HawkEyeShadowAdd";
    public const string HawkEyeColorRatioProp = "_HawkEyeColorRatio";
    /// <summary>
    /// A shader keyword, switched by enabling and disabling, unlike the property names above, which
    /// receive values.
    /// </summary>
    public const string WaveEffectOn = "_WAVEEFFECT_ON";

    /// <summary>
    /// These values apply until ReadTuning replaces them, and stay in force when the constants
    /// sheet can't be had.
    /// </summary>
    public float HawkEyeDepthMin = 0.3f;
    public float HawkEyeDepthMax = 200;
    public float HawkEyeMergeMax = 100;
    public float HawkEyeDepthPow = 0.8f;
    public float HawkEyeMergePow = 0.5f;
    public Color HawkEyeBkgColor = Color.White;
    public float HawkEyeShadowAdd = 0.9f;
    public float HawkEyeColorRatio;
    public float TimeStopHawkEyeMergePow;

    private bool m_UseGlobalHawkEye;
    /// <summary>
    /// True while the freeze look is on; m_cachedDunTimeFreezeFlag can stay true while this is
    /// false, which is how a freeze displaced by hawk-eye vision is remembered.
    /// </summary>
    private bool m_IsInDunTimeFreeze;
    private bool m_cachedDunTimeFreezeFlag;
    /// <summary>
    /// Set while one switch is changing the other, so the inner setter skips both mutex steps.
    /// </summary>
    private bool m_isInMutexProcess;

    /// <summary>The manager, or null until one wakes; the last one to wake wins.</summary>
    public static PostProcessManager? Instance { get; private set; }

    protected override void OnAwake()
    {
        // The manager must not live on a camera.
        if (Object.Get<Camera>() != null)
        {
            Log.Warning("post-processing: a manager on a camera object removes itself");
            Destroy(this);
            return;
        }
        // Reached only by a manager that keeps itself. The tuning is read before SetHawkEye, which
        // copies the fields into the shaders.
        Instance = this;
        ReadTuning();
        SetHawkEye(Enum_HawkEyeType.Normal);
    }

    /// <summary>
    /// Fills the fields from the constants sheet; a missing sheet, whether thrown or null, leaves
    /// them all untouched.
    /// </summary>
    private void ReadTuning()
    {
        const_UIconst? sheet;
        try
        {
            sheet = ConfigDataMP.Getconst_UIconst();
        }
        catch (ConfigTableUnavailableException ex)
        {
            Log.Warning($"post-processing: the hawk-eye values keep their defaults; the constants sheet is not available ({ex.Message})");
            return;
        }
        if (sheet == null) return;
        HawkEyeDepthMin = sheet.GetfloatVal("cameraHawkEyeDepthMin");
        HawkEyeDepthMax = sheet.GetfloatVal("cameraHawkEyeDepthMax");
        HawkEyeMergeMax = sheet.GetfloatVal("cameraHawkEyeMergeMax");
        // The sheet's keys end in "Pov" where the fields end in "Pow"; the lookup uses the key
        // exactly as spelled here.
        HawkEyeDepthPow = sheet.GetfloatVal("cameraHawkEyeDepthPov");
        HawkEyeMergePow = sheet.GetfloatVal("cameraHawkEyeMergePov");
        HawkEyeBkgColor = MyUtils.StringToColor(sheet.GetstringVal("cameraHawkEyeBkgColor") ?? "");
        HawkEyeShadowAdd = sheet.GetfloatVal("cameraHawkEyeShadowAdd");
        HawkEyeColorRatio = sheet.GetfloatVal("cameraHawkEyeColorRatio");
        TimeStopHawkEyeMergePow = sheet.GetfloatVal("timeStopHawkEyeMergePov");
    }

    protected override void OnDestroyed()
    {
        // A manager that removed itself in OnAwake, or was replaced by a later one, must not clear
        // the instance in use.
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnAppQuit() => OnApplicationQuit();

    /// <summary>When the application quits: both looks end and the frozen flag is cleared.</summary>
    public void OnApplicationQuit()
    {
        // The order matters: with the flag still set, switching hawk-eye off can bring the freeze
        // back. Clearing the flag next and the freeze last ends that one too, and lets
        // SetDunTimeFreezeState choose the normal values.
        UseGlobalHawkEye = false;
        CachedDunTimeFreezeFlag = false;
        IsInDunTimeFreeze = false;
    }

    /// <summary>
    /// Writes values only; whether the effect shows is decided by SetHawkeyeState.
    /// </summary>
    public void SetHawkEye(Enum_HawkEyeType type)
    {
        switch (type)
        {
            case Enum_HawkEyeType.Normal:
                Shaders.SetGlobalFloat(EnableTimeStop, 0);
                Shaders.SetGlobalFloat(HawkEyeDepthMinProp, HawkEyeDepthMin);
                Shaders.SetGlobalFloat(HawkEyeDepthMaxProp, HawkEyeDepthMax);
                Shaders.SetGlobalFloat(HawkEyeDepthPowProp, HawkEyeDepthPow);
                Shaders.SetGlobalFloat(HawkEyeMergeMaxProp, HawkEyeMergeMax);
                Shaders.SetGlobalFloat(HawkEyeMergePowProp, HawkEyeMergePow);
                Shaders.SetGlobalColor(HawkEyeColorProp, HawkEyeBkgColor);
                Shaders.SetGlobalFloat(HawkEyeShadowAddProp, HawkEyeShadowAdd);
                Shaders.SetGlobalFloat(HawkEyeColorRatioProp, HawkEyeColorRatio);
                break;
            case Enum_HawkEyeType.TimeStop:
                Shaders.SetGlobalFloat(EnableTimeStop, 1);
                // Only the merge power differs from the normal set, so the other values stay as
                // last written; the Normal case writes this one back.
                Shaders.SetGlobalFloat(HawkEyeMergePowProp, TimeStopHawkEyeMergePow);
                break;
        }
    }

    /// <summary>Hawk-eye vision; switching it on ends the time-freeze look, and every change is announced.</summary>
    public bool UseGlobalHawkEye
    {
        get => m_UseGlobalHawkEye;
        set
        {
            if (value == m_UseGlobalHawkEye) return;
            // Runs before the field changes, so the other look is fully off before this one
            // starts.
            ProcessMutexState(HawkEyeMode.Normal, value);
            m_UseGlobalHawkEye = value;
            SetHawkeyeState();
            // Sent after the field and the shader switch are updated, so a listener that reads
            // them sees the new state.
            EventMgr.Instance.SendEvent(EventDef.EVENT_CHANGEHAWKEYESTATE, null);
            ProcessMutexStateLater(HawkEyeMode.Normal);
        }
    }

    /// <summary>The time-freeze look; switching it on ends hawk-eye vision.</summary>
    public bool IsInDunTimeFreeze
    {
        get => m_IsInDunTimeFreeze;
        set
        {
            if (value == m_IsInDunTimeFreeze) return;
            ProcessMutexState(HawkEyeMode.DunTimeFreeze, value);
            m_IsInDunTimeFreeze = value;
            SetHawkeyeState();
            SetDunTimeFreezeState();
            ProcessMutexStateLater(HawkEyeMode.DunTimeFreeze);
        }
    }

    /// <summary>Whether the dungeon is frozen, as the server side last said.</summary>
    public bool CachedDunTimeFreezeFlag { get => m_cachedDunTimeFreezeFlag; set => m_cachedDunTimeFreezeFlag = value; }

    /// <summary>
    /// Ends the other look when one is being switched on; switching off needs nothing here. For a
    /// freeze requested during hawk-eye vision, the nested setter turns hawk-eye off and announces
    /// it, while the guard stops ProcessMutexStateLater from restoring the freeze that the outer
    /// setter is about to set.
    /// </summary>
    public void ProcessMutexState(HawkEyeMode requestMode, bool targetState)
    {
        if (m_isInMutexProcess) return;
        m_isInMutexProcess = true;
        try
        {
            if (requestMode == HawkEyeMode.DunTimeFreeze && targetState && m_UseGlobalHawkEye) UseGlobalHawkEye = false;
            else if (requestMode == HawkEyeMode.Normal && targetState && m_IsInDunTimeFreeze) IsInDunTimeFreeze = false;
        }
        finally
        {
            // Released even if a nested setter throws; otherwise later switches would skip the
            // exclusion.
            m_isInMutexProcess = false;
        }
    }

    /// <summary>
    /// Brings back a freeze that hawk-eye vision displaced. With the cached flag true and both
    /// looks off after hawk-eye ends, the freeze goes on again; a DunTimeFreeze request changes
    /// nothing here.
    /// </summary>
    public void ProcessMutexStateLater(HawkEyeMode requestMode)
    {
        if (m_isInMutexProcess) return;
        m_isInMutexProcess = true;
        try
        {
            if (requestMode == HawkEyeMode.Normal && !m_UseGlobalHawkEye && !m_IsInDunTimeFreeze && m_cachedDunTimeFreezeFlag)
                IsInDunTimeFreeze = true;
        }
        finally
        {
            m_isInMutexProcess = false;
        }
    }

    /// <summary>
    /// Both looks share this shader switch, so it goes to 0 only when neither is on.
    /// </summary>
    public void SetHawkeyeState() => Shaders.SetGlobalFloat(EnableHawkEye, m_UseGlobalHawkEye || m_IsInDunTimeFreeze ? 1 : 0);

    /// <summary>
    /// Follows the cached flag, not m_IsInDunTimeFreeze, so the flag has to be up to date before
    /// the freeze switch changes.
    /// </summary>
    public void SetDunTimeFreezeState()
    {
        SetHawkEye(m_cachedDunTimeFreezeFlag ? Enum_HawkEyeType.TimeStop : Enum_HawkEyeType.Normal);
        if (m_cachedDunTimeFreezeFlag) Shaders.DisableKeyword(WaveEffectOn);
        else Shaders.EnableKeyword(WaveEffectOn);
        var views = ViewEntityManager.Instance?.GetAllViewEntities();
        if (views == null) return;
        var limit = LimitLoadManager.Instance;
        // Iterates over a copy, so a refresh that adds or removes views can't break the loop.
        foreach (var view in views.Values.ToArray())
        {
            if (!IsAlive(view)) continue;
            try
            {
                // The material change and the refresh share one try, so a failure in the first
                // skips the second for that view only.
                limit?.ChangeHawkEyeEntityMaterial(view, null);
                view.RefreshDunTimeFreezeState();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"post-processing: the frozen look of view {view.m_id} failed; the other views go on");
            }
        }
    }
}

/// <summary>Forces hawk-eye vision on or off for as long as its scene lives.</summary>
public sealed class HawkEyeControl : Behaviour
{
    public bool isOpen;

    protected override void OnStart()
    {
        if (PostProcessManager.Instance is not { } post) return;
        // The manager may already be in the wanted state; the material call below runs for an open
        // control either way.
        if (post.UseGlobalHawkEye != isOpen) post.UseGlobalHawkEye = isOpen;
        if (isOpen) LimitLoadManager.Instance?.SetMaterialByHawkEyeAndAmbientLightMode(Transform, HawkEyeMode.Normal, false, 0, false, System.Numerics.Vector3.One);
    }

    protected override void OnDestroyed()
    {
        // Switches off whatever isOpen says; if the dungeon is still flagged as frozen, the setter
        // then restores the freeze look.
        if (PostProcessManager.Instance is { } post) post.UseGlobalHawkEye = false;
    }
}

/// <summary>A small pool of temporary render textures: what it hands out it takes back.</summary>
public sealed class RenderTextureManager : IDisposable
{
    /// <summary>
    /// Holds exactly the textures rented and not yet returned; Release relies on it to recognise
    /// its own.
    /// </summary>
    public readonly HashSet<RenderTexture> m_TemporaryRTs = new();

    /// <summary>
    /// Rents a texture with the size, depth and format of the given one; the contents are not
    /// copied.
    /// </summary>
    public RenderTexture Get(RenderTexture baseRenderTexture) =>
        Get(baseRenderTexture.Width, baseRenderTexture.Height, baseRenderTexture.Depth, baseRenderTexture.Format, "FactoryTempTexture");

    public RenderTexture Get(int width, int height, int depthBuffer, RenderTextureFormat format, string name)
    {
        var rt = RenderTexture.RentTemporary(width, height, depthBuffer, format);
        rt.Name = name;
        m_TemporaryRTs.Add(rt);
        return rt;
    }

    /// <summary>
    /// Null is ignored. A texture this pool did not rent, or one already released, throws before
    /// anything is returned, so nothing goes back twice.
    /// </summary>
    public void Release(RenderTexture? rt)
    {
        if (rt is null) return;
        if (!m_TemporaryRTs.Remove(rt))
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Attempting to remove a RenderTexture that was not allocated: {0}", rt.Name));
        RenderTexture.ReturnTemporary(rt);
    }

    public void ReleaseAll()
    {
        foreach (var rt in m_TemporaryRTs) RenderTexture.ReturnTemporary(rt);
        // Cleared after the loop, since a set can't be emptied while it is enumerated; a second
        // call then finds nothing to return.
        m_TemporaryRTs.Clear();
    }

    public void Dispose() => ReleaseAll();
}
