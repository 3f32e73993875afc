/*
 * Swaps a player view's body for a transformation model and back as the avatar's transformId
 * changes. OnHandleTransformIdChanged turns a change into a stop, a start, or one after the other.
 * StartTransformation hides the own parts at once and requests the model; OnTransformModelArrived
 * does the rest when the template comes, provided m_isLoadTransformAssetName still names it and
 * the view is still transformed. StopTransformation has to run before a start with another id,
 * because it takes the attached children back before it destroys the model.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Render;
using Game.Util;

namespace Game.Entity;

// A player in another shape: its own parts go to the hidden layer, the transformation model grows in under
// "TransformationRoot", the attach points and the animator move onto it; all undone when the id returns to 0.
public partial class ViewEntity
{
    public const string TransformationRootName = "TransformationRoot";
    /// <summary>
    /// Seconds the atlas stays registered after a shape-shift ends; a start within that time
    /// cancels the release.
    /// </summary>
    private const float AtlasReleaseDelay = 0.6f;
    /// <summary>
    /// TransferAttachPoints reads these by index, so their order must match the references it
    /// passes.
    /// </summary>
    private static readonly string[] s_transferNodes = ["root", "head", "hit", "fishing", "wingBone"];

    public int m_curTransformIdleRunMode;
    public SceneObject? m_transformationRoot;
    public SceneObject? m_transformationGo;
    public Dictionary<string, Transform> m_transformationNodeDic => m_transformationNodes ??= new(StringComparer.Ordinal);
    private Dictionary<string, Transform>? m_transformationNodes;
    /// <summary>
    /// The asset whose load is awaited, empty when there is none; compared on arrival to drop a
    /// result no longer wanted.
    /// </summary>
    public string m_isLoadTransformAssetName = "";
    public Animator? m_oriAni;
    public bool m_transformationAtlasIsUsed;
    public TimerItem? m_transformationAtlasDelayCall;
    private Routine? m_transformationScaleCoro;
    /// <summary>
    /// -1 until the first start reads the object's layer; later starts and the restore reuse that
    /// value.
    /// </summary>
    private int m_ownLayer = -1;

    /// <summary>Where transformation and born-state rows come from; tests give their own.</summary>
    public static Func<uint, transform_transform?> TransformRows { get; set; } =
        id => Row(() => ConfigDataMP.Gettransform_transform(id));
    public static Func<uint, creep_bornState?> BornStateRows { get; set; } = id => Row(() => ConfigDataMP.Getcreep_bornState(id));

    /// <summary>Loads a transformation model and hands the template over (none when it failed).</summary>
    public static Action<ViewEntity, string, Action<SceneObject?>> TransformLoader { get; set; } = DefaultTransformLoad;

    internal static void ResetTransformSourcesForTests()
    {
        TransformRows = id => Row(() => ConfigDataMP.Gettransform_transform(id));
        BornStateRows = id => Row(() => ConfigDataMP.Getcreep_bornState(id));
        TransformLoader = DefaultTransformLoad;
    }

    /// <summary>
    /// Answers null without a pool, for a cancelled load and when the delivered name does not
    /// contain the path, so the receiver has a single failure case to handle.
    /// </summary>
    private static void DefaultTransformLoad(ViewEntity view, string path, Action<SceneObject?> done)
    {
        if (Game.Resources.ResPoolManager.Instance is not { } pool)
        {
            done(null);
            return;
        }
        pool.SpawnAsync(path, view.m_id, typeof(SceneObject), null, Game.Resources.ResPoolManager.PoolType.None,
            (result, name) => done(result.m_cancelled || !name.Contains(path, StringComparison.Ordinal) ? null : result.m_oAssetObject as SceneObject), 1);
    }

    private bool IsLocalAvatar => isPlayer && this is ViewAvatar;

    // Only the player hears its own shape-shifts begin and end.
    private void PlayTransformSound(string key)
    {
        if (IsLocalAvatar && TransformSet()?.GetintVal(key) is > 0 and var sound) PlaySoundAtView(sound);
    }

    private static transform_set? TransformSet()
    {
        try
        {
            return ConfigDataMP.Gettransform_set();
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    /// <summary>
    /// Follows the entity's id, while m_isTransformed follows the view: after a failed model load
    /// this is still true although the own body shows again.
    /// </summary>
    public bool m_isInTransformation => m_entity is Avatar { transformId: > 0 };

    public virtual void OnHandleTransformIdChanged(uint oldTransformId, bool isInit)
    {
        if (m_entity is not Avatar avatar) return;
        // A negative id counts as none; cast directly, -1 would become 4294967295 and start a
        // shape-shift.
        uint now = (uint)Math.Max(0, avatar.transformId);
        if (now != 0)
        {
            // From 5 to 7 the view stops 5, then starts 7 with isInit off, so effect, sound and
            // grow-in are allowed; from 0 to 7 isInit stays as given.
            if (oldTransformId != 0)
            {
                StopTransformation(oldTransformId);
                isInit = false;
            }
            StartTransformation(now, isInit);
        }
        else if (oldTransformId != 0) StopTransformation(oldTransformId);
    }

    public void StartTransformation(uint transformId, bool isInit)
    {
        var d = TransformRows(transformId);
        m_curTransformIdleRunMode = d?.m_idleAndRunMode ?? 0;
        // The grow-in is timed from here, so loading counts: with a refresh time of 0.5 and a
        // scale time of 1, a model arriving after 0.8 seconds begins 30% of the way to its end
        // scale.
        m_transformationStartTime = (float)GameTime.RealSinceStartup;
        m_isTransformed = true;
        if (!IsAlive(m_transformationRoot))
        {
            m_transformationRoot = new SceneObject(TransformationRootName, Transform);
            m_transformationRoot.Transform.LocalPosition = Vector3.Zero;
            m_transformationRoot.Transform.LocalRotation = Quaternion.Identity;
        }
        m_transformationRoot!.Activate(true);
        // Flags, layer weights and the idle pose are set while the own animator is still the
        // current one; it is switched off just below.
        ClearMoveBools();
        if (this is ViewAvatar avatarView) avatarView.ClearLockTarget();
        PlayAnimation(AniName.idleNormalHash, 0, 0);
        if (Animator is { } own)
        {
            own.Enabled = false;
            m_oriAni = own;
        }
        m_ani = null;
        if (m_ownLayer < 0) m_ownLayer = Object.Layer;
        MyUtils.SetLayer(Object, HiddenLayer);
        // The object itself and the transformation root return to the own layer, which leaves the
        // body parts hidden.
        Object.Layer = m_ownLayer;
        m_transformationRoot.Layer = m_ownLayer;
        if (!isInit && TransformSet()?.GetuintVal(transform_set.uint_transPet_changeEffect) is > 0 and var born && Object.ActiveInTree
            && BornStateRows(born) is { m_bornFx: > 0 } bs)
            RunFx(EffectManager.Instance.CreateFxByIDAsync(bs.m_bornFx, Transform.Position, Transform.EulerAngles, this, null, null, 0));
        if (!isInit) PlayTransformSound(transform_set.int_transformSoundFx);
        if (IsLocalAvatar)
        {
            // Cancels a release left waiting by a recent stop. In a change from 5 to 7 the flag is
            // then still set, so the atlas stays registered and no second register event goes out.
            if (m_transformationAtlasDelayCall != null) TimerManager.Instance?.UnRegistTimer(m_transformationAtlasDelayCall);
            m_transformationAtlasDelayCall = null;
            if (!m_transformationAtlasIsUsed)
            {
                m_transformationAtlasIsUsed = true;
                EventMgr.Instance.SendEvent(EventDef.EVENT_ON_REGISTER_ATLAS, [TransformSet()?.GetstringVal(transform_set.string_ui_texture) ?? ""]);
            }
        }
        string asset = d?.m_resource ?? "";
        if (asset.Length == 0 || asset == m_isLoadTransformAssetName) return;
        // Set before the call because the loader can answer at once: without a pool,
        // DefaultTransformLoad calls back before it returns.
        m_isLoadTransformAssetName = asset;
        float scale = d?.m_scale ?? 1;
        TransformLoader(this, asset, template => OnTransformModelArrived(template, asset, scale, isInit));
    }

    /// <summary>
    /// Acts on the animator the view uses at that moment, so callers run it before they switch
    /// animators. SetLayerWeight passes over layers the animator does not have.
    /// </summary>
    private void ClearMoveBools()
    {
        foreach (var p in new[] { AnimParameter.IsBreak, AnimParameter.RunStop, AnimParameter.RunNormal, AnimParameter.RunFight,
                     AnimParameter.InRide, AnimParameter.RideRun, AnimParameter.FlyUp, AnimParameter.FlyDown })
            SetAnimatorParam(p, false);
        SetLayerWeight(AnimationLayer.MoveLayer, 0);
        SetLayerWeight(AnimationLayer.Actionlayer, 0);
        SetLayerWeight(AnimationLayer.NoMasklayer, 0);
    }

    private void OnTransformModelArrived(SceneObject? template, string asset, float scale, bool isInit)
    {
        // Compared before the next line empties the name. The result is dropped when its asset is
        // no longer awaited, the view is gone or the own model is already back.
        bool current = asset == m_isLoadTransformAssetName;
        m_isLoadTransformAssetName = "";
        if (!IsAlive(this) || !current || !m_isTransformed) return;
        if (template == null)
        {
            // Without its model the view would be an invisible, frozen body: show the player's own model instead.
            Log.Error($"view {m_id}: the transformation model \"{asset}\" did not load; the own model is shown");
            // Puts back layer, root and animator only; the atlas registration and the idle-run
            // mode last until StopTransformation.
            RestoreOwnModel();
            return;
        }
        m_transformationGo = MyUtils.Instantiate(template, m_transformationRoot!.Transform);
        // Filled anew for each model, inactive nodes included; where names repeat, the first node
        // found is kept.
        m_transformationNodeDic.Clear();
        foreach (var t in m_transformationGo.FindAllInTree<Transform>(includeInactive: true))
            m_transformationNodeDic.TryAdd(t.Name, t);
        TransferAttachPoints(m_nodeDic, m_transformationNodeDic);
        var tr = m_transformationGo.Transform;
        tr.LocalPosition = Vector3.Zero;
        tr.LocalRotation = Quaternion.Identity;
        tr.LocalScale = new Vector3(scale);
        // Comes after the transfer, so that children moved over from the hidden own nodes are
        // shown again with the model.
        MyUtils.SetLayer(m_transformationGo, m_ownLayer);
        SetHawkEyeMaterial(m_transformationGo);
        if (isPlayer || m_forceOpenRealShadow) ShadowUtils.ShowRealShadow(m_transformationGo);
        // The suit's effects hang on the own model, which is out of sight now.
        SetGearSuitFxShowState(false);
        if (m_transformationGo.FindInTree<Animator>() is { } ani) ChangeAnimator(ani);
        // The view's capsule takes the model's, scaled with it; the model's own stays off.
        if (m_transformationGo.FindInTree<CharacterMover>() is { } modelMover)
        {
            modelMover.Enabled = false;
            // Needs the full scale, so it comes before the grow-in sets the scale to zero: a
            // radius of 0.4 at scale 1.5 gives 0.6.
            SetCharacterController(modelMover.Radius * tr.LocalScale.X, modelMover.Height * tr.LocalScale.X, DefaultStepOffset);
        }
        // Takes the same born-state row as the effect at the start, but does not need an effect id
        // in it.
        if (!isInit && TransformSet()?.GetuintVal(transform_set.uint_transPet_changeEffect) is > 0 and var born && BornStateRows(born) is { } bs)
        {
            tr.LocalScale = Vector3.Zero;
            if (Object.ActiveInTree) m_transformationScaleCoro = StartRoutine(TransformationScaleChange(bs, scale));
        }
    }

    // The view's own parts back on their layer and its own animator driving them, still under the transformation.
    private void RestoreOwnModel()
    {
        // The layer is still -1 if no start has run. After a failed load StopTransformation calls
        // this a second time; m_oriAni is null by then, so the animator is left alone.
        if (m_ownLayer >= 0) MyUtils.SetLayer(Object, m_ownLayer);
        if (IsAlive(m_transformationRoot)) m_transformationRoot!.Activate(false);
        if (IsAlive(m_oriAni))
        {
            m_oriAni!.Enabled = true;
            m_ani = m_oriAni;
        }
        m_oriAni = null;
        m_isTransformed = false;
    }

    public void StopTransformation(uint transformId)
    {
        m_curTransformIdleRunMode = 0;
        PlayTransformSound(transform_set.int_transformCancelSoundFx);
        if (IsLocalAvatar && TimerManager.Instance is { } timers)
        {
            // An earlier timer goes first, so that a single release is waiting.
            if (m_transformationAtlasDelayCall != null) timers.UnRegistTimer(m_transformationAtlasDelayCall);
            m_transformationAtlasDelayCall = timers.RegistLoopTimer(this, AtlasReleaseDelay, 0, 1, _ =>
            {
                m_transformationAtlasDelayCall = null;
                m_transformationAtlasIsUsed = false;
                EventMgr.Instance.SendEvent(EventDef.EVENT_ON_UNREGISTER_ATLAS, [TransformSet()?.GetstringVal(transform_set.string_ui_texture) ?? ""]);
            }, null);
        }
        ClearMoveBools();
        // Must precede the destroy, or whatever hangs on the model's nodes would go with it. If no
        // model arrived, its map is empty and nothing moves.
        TransferAttachPoints(m_transformationNodeDic, m_nodeDic);
        m_transformationNodeDic.Clear();
        if (IsAlive(m_transformationGo)) Destroy(m_transformationGo!);
        m_transformationGo = null;
        if (m_transformationScaleCoro != null) StopRoutine(m_transformationScaleCoro);
        m_transformationScaleCoro = null;
        // With the name empty, OnTransformModelArrived drops a load that is still under way.
        m_isLoadTransformAssetName = "";
        RestoreOwnModel();
        SetGearSuitFxShowState(true);
        SetCharacterController(m_ccDefaultRadius, m_ccDefaultHeight, DefaultStepOffset);
        // Played after RestoreOwnModel, when the own animator is current again.
        PlayAnimation(AniName.idleNormalHash, 0, 0);
    }

    // The attach points move between the view's own nodes and the model's, and the view's references follow.
    private void TransferAttachPoints(Dictionary<string, Transform> from, Dictionary<string, Transform> to)
    {
        // A start passes the own map first, a stop the model's. A name missing from either map
        // leaves that reference and its children as they are.
        TransferNodeAndChildAndChangeRef(from, to, s_transferNodes[0], ref m_rootPoint);
        TransferNodeAndChildAndChangeRef(from, to, s_transferNodes[1], ref m_headPoint);
        TransferNodeAndChildAndChangeRef(from, to, s_transferNodes[2], ref m_hitPoint);
        TransferNodeAndChildAndChangeRef(from, to, s_transferNodes[3], ref m_fishingRodPoint);
        TransferNodeAndChildAndChangeRef(from, to, s_transferNodes[4], ref m_wingBone);
    }

    /// <summary>As <see cref="TransferNodeAndChild"/>, then points <paramref name="refTrans"/> at the target node; unchanged when either is missing.</summary>
    public static void TransferNodeAndChildAndChangeRef(Dictionary<string, Transform> fromDic, Dictionary<string, Transform> toDic, string nodeName,
        ref Transform? refTrans)
    {
        // Repeats the test in TransferNodeAndChild, which does not report whether it moved
        // anything; the reference may change only together with the children.
        if (!fromDic.TryGetValue(nodeName, out var a) || !toDic.TryGetValue(nodeName, out var b) || !IsAlive(a.Object) || !IsAlive(b.Object)) return;
        TransferNodeAndChild(fromDic, toDic, nodeName);
        refTrans = b;
    }

    /// <summary>Moves every child of a named node to the node of that name in another map; nothing when either is missing.</summary>
    public static void TransferNodeAndChild(Dictionary<string, Transform> from, Dictionary<string, Transform> to, string nodeName)
    {
        // The two nodes must differ: the loop takes the first child until none is left, and a
        // child put back under the same node would keep it running. Children keep their local pose
        // and so take their place relative to the new node.
        if (!from.TryGetValue(nodeName, out var a) || !to.TryGetValue(nodeName, out var b) || !IsAlive(a.Object) || !IsAlive(b.Object)) return;
        while (a.ChildCount > 0) a.GetChild(0).SetParent(b, false);
    }

    /// <summary>The grow-in scale at <paramref name="t"/> seconds: the initial scale until the refresh time, then linear over the scale time.</summary>
    public static float GrowInScale(float t, creep_bornState data, float endScale)
    {
        // With initial scale 0.2, refresh time 0.5, scale time 2 and end scale 1.2: 0.2 at 0.4
        // seconds, 0.2 + 0.5 * 1 = 0.7 at 1.5 seconds, and 1.2 from 2.5 seconds on.
        if (t < data.m_refreshTime) return data.m_initScale;
        // A scale time of 0 never reaches the division, since any time past the line above already
        // fails this test.
        if (t < data.m_refreshTime + data.m_scaleTime) return data.m_initScale + (t - data.m_refreshTime) / data.m_scaleTime * (endScale - data.m_initScale);
        return endScale;
    }

    public IEnumerator TransformationScaleChange(creep_bornState data, float endScale)
    {
        // Also ends the routine when the model is destroyed between two frames.
        while (IsAlive(m_transformationGo))
        {
            float t = (float)(GameTime.RealSinceStartup - m_transformationStartTime);
            float s = GrowInScale(t, data, endScale);
            m_transformationGo!.Transform.LocalScale = new Vector3(s);
            // Tested after the scale is written, so the last step leaves the model at exactly the
            // end scale.
            if (t >= data.m_refreshTime + data.m_scaleTime) yield break;
            yield return null;
        }
    }
}
