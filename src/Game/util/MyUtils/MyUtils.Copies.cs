/*
 * Builds copies of character models from an appearance record and strips or replays what hangs on
 * them. CopyPlayerInstance and SyncGetEnityInstance read the record of a live view and pass it to
 * SyncGetAvatarInstance, which chooses a model path, spawns it and has RefreshEnityInstance load
 * the appearance. Without a record, RefreshEnityInstance instead takes the entity parts off the
 * object. Spawning and the return of HUD bars go through replaceable delegates, and effect
 * playback shares one scratch list.
 */
using Game.Net;
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Entity;
using Game.Render;
using Game.World;

namespace Game.Util;

// The helper library's copies of character models, the clearing of their effects, and effect playback.
public static partial class MyUtils
{
    /// <summary>
    /// Appended to the path from the role table; the path from the tutorial sheet is used as it
    /// stands.
    /// </summary>
    public const string ObjectTemplateExtension = ".tmpl";

    /// <summary>
    /// Scratch list of PlayEffect and PauseEffect, which clear it before returning so that it holds
    /// no references to the effect's systems; keep nothing in it between calls.
    /// </summary>
    public static List<ParticleSystem> m_temporaryParticleSystems = new();

    /// <summary>Spawns a model without pooling at the origin (`ObjectPoolManager.SpawnSync` with `NoPool`).</summary>
    public static Func<string, SceneObject?> SpawnModel { get; set; } = path =>
        ObjectPoolManager.Instance.SpawnSync(path, Vector3.Zero, Quaternion.Identity, null, ObjectPoolManager.PoolType.NoPool)?.Object;

    /// <summary>Takes a HUD bar back into the `Common` pool.</summary>
    public static Action<SceneObject> DespawnHudBar { get; set; } = go =>
        ObjectPoolManager.Instance.Despawn(go.Transform, ObjectPoolManager.PoolType.Common);

    /// <summary>
    /// Adds the component when it is missing, so a caller that only wants to clean an object may
    /// briefly give it a view.
    /// </summary>
    private static T ViewOf<T>(SceneObject go) where T : Component, new() => go.Get<T>() ?? go.Add<T>();

    private static void DestroyComponent<T>(SceneObject go) where T : Component
    {
        var c = go.Get<T>();
        if (!EngineObjectIsNull(c)) Destroy(c);
    }

    /// <summary>
    /// Returns null when there is no record, no role data, no path or no spawned object, so callers
    /// must check the result.
    /// </summary>
    public static SceneObject? SyncGetAvatarInstance(AVATAR_GENERAL_INFO? info, bool isPlayer)
    {
        if (info == null) return null;
        int roleId = GetRoleDataConfigID(info.school, info.sex);
        string? path;
        // In the space before role creation the model comes from the tutorial sheet, whatever
        // school and sex the record names.
        if (PlayerEntitySource() is EntityCommon player && SpaceInBeforeCreateRole(player.spaceNo))
            path = Config.GetSheetString("tutorConst_newbieCreate", "newRole_model");
        else
        {
            // An unavailable role table becomes a logged null instead of an exception in the
            // caller.
            try
            {
                path = Config.RoleModelPath((uint)roleId);
            }
            catch (Game.Config.ConfigTableUnavailableException ex)
            {
                Log.Error($"model copy: no role data for role {roleId} ({ex.Message})");
                return null;
            }
            if (path != null) path += ObjectTemplateExtension;
        }
        if (string.IsNullOrEmpty(path)) return null;
        var go = SpawnModel(path);
        if (EngineObjectIsNull(go)) return null;
        // The record is not null here, so this loads the appearance and never reaches the
        // stripping branch.
        RefreshEnityInstance(go!, info, isPlayer);
        go!.Transform.LocalScale = Vector3.One;
        LimitLoadManager.Instance?.SetMaterialByHawkEyeAndAmbientLightMode(go, HawkEyeMode.Normal, false, 0, false, Vector3.Zero);
        return go;
    }

    /// <summary>
    /// A record selects loading and an early return; null selects stripping, which ends with the
    /// view itself destroyed, so callers must not go on using the ViewEntity after that.
    /// </summary>
    public static SceneObject RefreshEnityInstance(SceneObject entity, AVATAR_GENERAL_INFO? info, bool isPlayer)
    {
        var view = ViewOf<ViewEntity>(entity);
        view.isPlayer = isPlayer;
        if (info != null)
        {
            view.LoadAppearance((uint)GetRoleDataConfigID(info.school, info.sex), info.appearanceData, false);
            EnableAnimaotrUpdateWhenOffScreen(entity, true);
            return entity;
        }
        // The view has to outlive these steps: its nodes lead to the effects and its m_hudBarObj
        // to the bar, hence it is destroyed last.
        view.SetHidingView(false);
        ClearFxInBody(view);
        RemoveFootHalos(entity);
        // The bar goes back through the pool delegate rather than being destroyed.
        if (!EngineObjectIsNull(view.m_hudBarObj)) DespawnHudBar(view.m_hudBarObj!);
        DestroyComponent<RPGCamera>(entity);
        DestroyComponent<RPGViewFrustum>(entity);
        var controller = entity.Get<CharacterMover>();
        // The mover is only disabled and stays on the object, unlike the camera components.
        if (!EngineObjectIsNull(controller)) controller!.Enabled = false;
        DestroyComponent<RenderConfigByPlayerUpdater>(entity);
        Destroy(view);
        return entity;
    }

    /// <summary>
    /// The UI flag and hawk-eye mode are set before the shared overload loads the appearance or
    /// strips the view.
    /// </summary>
    public static SceneObject RefreshEnityInstance(SceneObject entity, AVATAR_GENERAL_INFO? info, bool bUIEntity, bool bPlayer)
    {
        var view = ViewOf<ViewEntity>(entity);
        view.isUIEntity = bUIEntity;
        if (bUIEntity) view.SetHawkEyeMode(HawkEyeMode.None, true, 1, -1);
        return RefreshEnityInstance(entity, info, bPlayer);
    }

    // Foot halos share one name; later siblings of the first are destroyed first, then the first itself.
    private static void RemoveFootHalos(SceneObject entity)
    {
        var t = entity.Transform;
        int first = -1;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Object.Name == Config_selectCircleName) { first = i; break; }
        if (first < 0) return;
        for (int i = first + 1; i < t.ChildCount; i++)
            if (t.GetChild(i).Object.Name == Config_selectCircleName) Destroy(t.GetChild(i).Object);
        Destroy(t.GetChild(first).Object);
    }

    private static string Config_selectCircleName => Game.Core.Config.selectCircleName;

    /// <summary>
    /// The live view is only read: the mount, cameras and render updater are removed from the new
    /// instance. Returns null if the view, its record or the spawned copy is missing.
    /// </summary>
    public static SceneObject? CopyPlayerInstance(ViewEntity viewEntity, bool removeRpgCamera, bool removeRide, bool isPlayer, bool removeWing)
    {
        if (EngineObjectIsNull(viewEntity)) return null;
        var info = viewEntity.GetAvatarGeneralInfo();
        if (info == null) return null;
        // The copy is built from its own record, so the live view keeps its wing.
        if (removeWing) info = WithoutWing(info);
        var instance = SyncGetAvatarInstance(info, isPlayer);
        if (EngineObjectIsNull(instance)) return null;
        if (removeRpgCamera)
        {
            DestroyComponent<RPGCamera>(instance!);
            DestroyComponent<RPGViewFrustum>(instance!);
        }
        DestroyComponent<RenderConfigByPlayerUpdater>(instance!);
        var avatar = instance!.Get<ViewAvatar>();
        // Without a ViewAvatar the copy is returned at this point, so the mount step and OnCopied
        // are skipped.
        if (EngineObjectIsNull(avatar)) return instance;
        if (removeRide)
        {
            RideModelController.DestroyMountModel(avatar!);
            var animator = instance.Get<Animator>();
            if (!EngineObjectIsNull(animator))
            {
                // After the mount is gone, the animator is sent to the normal idle state on layer
                // 0, from its start.
                animator!.Play(AniName.idleNormalHash, 0, 0);
                animator.Rebind();
            }
        }
        // OnCopied runs while the component is still enabled; afterwards it stays on the copy,
        // disabled.
        avatar!.OnCopied();
        avatar.Enabled = false;
        return instance;
    }

    /// <summary>
    /// Builds new objects at each level instead of clearing wingId in place, which would alter the
    /// caller's record. Fields not listed here keep their defaults, so one that a copy needs must
    /// be added. A missing outfit counts as an empty one.
    /// </summary>
    private static AVATAR_GENERAL_INFO WithoutWing(AVATAR_GENERAL_INFO info)
    {
        var o = info.appearanceData?.outfitData ?? new OUTFIT_DATAT();
        return new AVATAR_GENERAL_INFO
        {
            gbId = info.gbId, school = info.school, sex = info.sex, level = info.level,
            appearanceData = new APPEARANCE_INFO
            {
                outfitData = new OUTFIT_DATAT
                {
                    wingId = 0, hairId = o.hairId, clothesId = o.clothesId, picFrameId = o.picFrameId,
                    mountId = o.mountId, weaponHuanHuaId = o.weaponHuanHuaId,
                },
            },
        };
    }

    /// <summary>
    /// Drops the cameras and the mount but keeps the wing, and marks the copy as not being the
    /// player.
    /// </summary>
    public static SceneObject? SyncGetPlayerInstance() =>
        ViewEntityManager.Instance?.Player is var p && !EngineObjectIsNull(p) ? CopyPlayerInstance(p!, true, true, false, false) : null;

    /// <summary>
    /// Keeps the source's isPlayer flag and, unlike CopyPlayerInstance, removes no cameras or mount
    /// from the result.
    /// </summary>
    public static SceneObject? SyncGetEnityInstance(ViewEntity entity)
    {
        if (EngineObjectIsNull(entity) || entity.m_avatar?.appearance == null) return null;
        return SyncGetAvatarInstance(entity.GetAvatarGeneralInfo(), entity.isPlayer);
    }

    /// <summary>
    /// The milder form of stripping: effects and foot halos go, while the view, HUD bar and cameras
    /// stay.
    /// </summary>
    public static SceneObject HideEntityInstanceEffect(SceneObject entity)
    {
        var view = ViewOf<ViewEntity>(entity);
        view.SetHidingView(false);
        ClearFxInBody(view);
        RemoveFootHalos(entity);
        return entity;
    }

    public static void ClearFxInBody(ViewEntity instEntity)
    {
        if (EngineObjectIsNull(instEntity)) return;
        IEnumerable<string> nodes;
        try
        {
            // ToList runs the lookup inside the try; a lazy sequence would throw only in the loop
            // below, past the catch.
            nodes = Config.FxNodeNames().ToList();
        }
        catch (Game.Config.ConfigTableUnavailableException ex)
        {
            Log.Error("model copy: effect nodes unknown (" + ex.Message + "); only the root and hit points are cleared");
            nodes = [];
        }
        foreach (var name in nodes) DestroyChildren(instEntity.GetNodeByName(name, null));
        DestroyChildren(instEntity.m_rootPoint);
        DestroyChildren(instEntity.m_hitPoint);
    }

    private static void DestroyChildren(Transform? node)
    {
        if (EngineObjectIsNull(node)) return;
        // Walks backwards so that removing a child cannot shift the ones still to be visited.
        for (int i = node!.ChildCount - 1; i >= 0; i--) Destroy(node.GetChild(i).Object);
    }

    /// <summary>
    /// Affects just the one animator that FindInTree returns; an object without any is left alone.
    /// </summary>
    public static void EnableAnimaotrUpdateWhenOffScreen(SceneObject go, bool enable)
    {
        if (EngineObjectIsNull(go)) return;
        var animator = go.FindInTree<Animator>();
        if (animator == null) return;
        animator.CullingMode = enable ? AnimatorCullingMode.AlwaysAnimate : AnimatorCullingMode.CullUpdateTransforms;
    }

    /// <summary>
    /// Names are compared exactly, case included, and the first match wins. A result of 0 can also
    /// mean a missing animator or clip.
    /// </summary>
    public static float GetAnimationLength(Animator animator, string animClipName)
    {
        if (EngineObjectIsNull(animator)) return 0;
        foreach (var clip in animator.Clips)
            if (!EngineObjectIsNull(clip) && string.Equals(clip.Name, animClipName, StringComparison.Ordinal)) return clip.Length;
        return 0;
    }

    /// <summary>
    /// Inactive particle systems are included, and the speed is set on each before it starts.
    /// </summary>
    public static void PlayEffect(SceneObject effect, float speed)
    {
        if (EngineObjectIsNull(effect)) return;
        effect.FindAllInTree(m_temporaryParticleSystems, includeInactive: true);
        foreach (var p in m_temporaryParticleSystems)
        {
            p.SimulationSpeed = speed;
            p.Play();
        }
        m_temporaryParticleSystems.Clear();
    }

    /// <summary>
    /// Leaves SimulationSpeed alone; a later PlayEffect sets it anew.
    /// </summary>
    public static void PauseEffect(SceneObject effect)
    {
        if (EngineObjectIsNull(effect)) return;
        effect.FindAllInTree(m_temporaryParticleSystems, includeInactive: true);
        foreach (var p in m_temporaryParticleSystems) p.Pause(true);
        m_temporaryParticleSystems.Clear();
    }
}
