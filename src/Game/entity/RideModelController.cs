/*
 * Seats a rider by moving the view's skeleton into the mount's model, and undoes this by moving it
 * back before that model is destroyed. OnMount records the mount and, through ShowRideModel,
 * reuses or loads the model, which OnMountLoaded checks and InitMountModel joins to the rider.
 * Update feeds the animator until DisMountByState ends the ride. Loads may finish long after they
 * were asked for, so m_isActive, m_isMounted and the mount id decide whether a result still
 * counts. The static methods work on a view alone.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Render;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// Gives a mounted player view its mount: the model under the avatar with the rider seated on its "onRide" point,
/// the mount-up and mount-down effects, the mount's animator, a selection capsule over rider and mount, and for the
/// local player the riding camera and the relaxed collision rule.
/// </summary>
public sealed class RideModelController
{
    /// <summary>
    /// The names build the tree view, MountModel, model, onRide, PlayerRoot, skeleton. The model's
    /// object is named after its mount id, "12" for mount 12, and ShowRideModel reads that name
    /// back to recognise it.
    /// </summary>
    public const string MountName = "MountModel";
    public const string PlayerRootName = "PlayerRoot";
    public const string RidePointName = "ride";
    public const string OnRidePointName = "onRide";
    private const int PlayerLayer = 9, IgnoreRidingLayer = 15;

    /// <summary>
    /// Kept after the first lookup, because the skeleton leaves its path under the view as soon as
    /// it sits on a mount, and a second lookup there would miss it.
    /// </summary>
    public Transform? m_boneRoot;
    public Animator? m_mountAnim;
    public Routine? m_waitCameraRoutine;
    public readonly ViewAvatar? m_owner;
    public bool m_isActive;
    public int m_mountId;
    public bool m_isRunning;
    public string m_playerRideIdleAnim = AniName.idleNormal;
    public string m_playerRideMoveAnim = AniName.idleNormal;
    public bool m_isMounted;
    public CapsuleCollider? m_flyCol;
    public float m_defaultCamDistance;
    public Action? m_onRideCallback;
    public bool m_showEffect;
    private int m_onRideAniHash;

    private static readonly List<Transform> m_tmpTransList = new();

    /// <summary>Loads a mount model and hands it over (none when it failed); by default through the object pool on the global host.</summary>
    public static Action<string, Transform, Action<Transform?>> MountLoader { get; set; } = DefaultLoad;

    public static Func<uint, mounts_mounts?> MountRows { get; set; } = DefaultMountRow;

    public int OnRideAniHash => m_onRideAniHash;

    public RideModelController(ViewEntity owner)
    {
        m_owner = owner as ViewAvatar;
        InitConfigs();
    }

    internal static void ResetForTests()
    {
        MountLoader = DefaultLoad;
        MountRows = DefaultMountRow;
    }

    /// <summary>
    /// Gives null for id 0, for a table that is not there and for an id without a row; callers then
    /// use their own defaults.
    /// </summary>
    private static mounts_mounts? DefaultMountRow(uint id)
    {
        if (id == 0 || ConfigDataMP.mounts_mountss is not { } table) return null;
        var (r, found) = table.Getmounts_mounts(id);
        return found ? r : null;
    }

    /// <summary>
    /// The spawn's callback only stores the model; done runs once the load routine has ended, so it
    /// is called with null when nothing was delivered.
    /// </summary>
    private static void DefaultLoad(string path, Transform parent, Action<Transform?> done)
    {
        Transform? got = null;
        var load = ObjectPoolManager.Instance.SpawnAsync(path, Vector3.Zero, Quaternion.Identity, parent, ObjectPoolManager.PoolType.NoPool, null, t => got = t, -1);
        GlobalRoutineHost.StartRoutine(Then(load, () => done(got)));
    }

    private static IEnumerator Then(IEnumerator first, Action then)
    {
        while (first.MoveNext()) yield return first.Current;
        then();
    }

    public void InitConfigs()
    {
        m_defaultCamDistance = 0;
        try
        {
            var (cam, found) = ConfigDataMP.GetcameraData_preSetCamera(GlobalConst.DefaultCameraId);
            // The distance is the third number of the preset's first entry: { 0, 1, 6 } gives 6. A
            // missing row, a shorter entry or an unavailable table leaves the 0 set above.
            if (found && cam.m_value is { Count: > 0 } v && v[0] is { Length: > 2 } first) m_defaultCamDistance = first[2];
        }
        catch (ConfigTableUnavailableException) { }
    }

    private int OwnerMountId => m_owner?.CurrentAppearance?.outfitData.mountId ?? 0;
    private mounts_mounts? Record => MountRows((uint)m_mountId);

    /// <summary>
    /// Must run before a mount model arrives, since OnMountLoaded discards models while m_isActive
    /// is false.
    /// </summary>
    public void Init(bool isRunning)
    {
        m_isActive = true;
        m_isRunning = isRunning;
    }

    public void Dispose() => m_isActive = false;

    public string GetPlayerRideIdleAnim() => string.IsNullOrEmpty(m_playerRideIdleAnim) ? AniName.idleNormal : m_playerRideIdleAnim;
    public string GetPlayerRideMoveAnim() => string.IsNullOrEmpty(m_playerRideMoveAnim) ? AniName.idleNormal : m_playerRideMoveAnim;

    public void SetAnimParam(int key, bool value)
    {
        if (EngineObject.IsAlive(m_mountAnim)) m_mountAnim!.Params.Set(key, value);
    }

    public void OnMount(bool showEffect)
    {
        var owner = m_owner;
        if (m_isMounted || owner == null) return;
        m_showEffect = showEffect;
        m_isMounted = true;
        // Set before Record is read, because Record finds its row by m_mountId. Without a row the
        // two animation names keep their earlier values.
        m_mountId = OwnerMountId;
        if (Record is { } r)
        {
            m_playerRideIdleAnim = r.m_position ?? "";
            m_playerRideMoveAnim = r.m_positionRun ?? "";
        }
        // Only an explicit false counts as hidden; the ride itself, with its camera and collision
        // rule, begins either way.
        if (owner.m_isAppeareShowed != false)
        {
            if (showEffect) PlayMountFx(mounts_set.int_mountUpFxID, true);
            ShowRideModel();
        }
        if (owner.isPlayer)
        {
            SetCameraForMount();
            IgnoreCollisionForRiding(true);
        }
        owner.m_rideModelController = this;
        owner.RefreshGrassFactor();
    }

    public void ShowMount() => ShowRideModel();

    /// <summary>
    /// Destroys the model but leaves m_isMounted set, so ShowMount can load it again for the same
    /// ride.
    /// </summary>
    public void HideMount() => ShowNormalModel();

    private void ShowRideModel()
    {
        var owner = m_owner;
        if (owner == null) return;
        var holder = owner.Transform.FindPath(MountName);
        if (holder != null && holder.ChildCount > 0)
        {
            var first = holder.GetChild(0);
            // Only a model named after the current mount and still switched on is reused;
            // DestroyMountModel switches models off first, so one on its way out fails this test.
            if (first.Name == m_mountId.ToString(CultureInfo.InvariantCulture) && first.Object.SelfActive)
            {
                InitMountModel(first);
                holder.Object.Activate(true);
                return;
            }
        }
        if (Record is not { m_resource: { Length: > 0 } path }) return;
        // Captured now because the mount may change before the load ends: a model asked for as 12
        // is refused once the appearance says 15.
        int requested = m_mountId;
        MountLoader(path, owner.Transform, model => OnMountLoaded(model, requested));
    }

    // A model that arrives for a view that is gone, a dismounted or disposed controller, another mount or a hidden
    // appearance is thrown away.
    private void OnMountLoaded(Transform? model, int mountId)
    {
        if (model == null) return;
        var owner = m_owner;
        if (!EngineObject.IsAlive(owner) || !m_isActive || !m_isMounted || mountId != OwnerMountId || owner!.m_isAppeareShowed == false)
        {
            DestroyMountModel(model);
            return;
        }
        // Has to come before the new model is joined: it brings the skeleton back to the view,
        // which would otherwise be destroyed along with the old mount.
        DestroyMountModel(owner);
        var holder = owner.Transform.FindPath(MountName);
        if (holder == null)
        {
            holder = new SceneObject(MountName, owner.Transform).Transform;
            holder.Position = owner.Transform.Position;
            holder.LocalRotation = Quaternion.Identity;
        }
        holder.Object.Activate(true);
        model.Object.Name = m_mountId.ToString(CultureInfo.InvariantCulture);
        model.SetParent(holder, true);
        model.Position = owner.Transform.Position;
        model.LocalRotation = Quaternion.Identity;
        InitMountModel(model);
    }

    /// <summary>The "PlayerRoot" under the model's first active "onRide" point; none without that point.</summary>
    public static Transform? GetPlayerRoot(Transform model)
    {
        var onRide = FindActive(model, OnRidePointName);
        return onRide?.FindPath(PlayerRootName);
    }

    private static Transform? FindActive(Transform t, string name)
    {
        if (t.Name == name && t.Object.ActiveInTree) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindActive(t.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    private void InitMountModel(Transform model)
    {
        var owner = m_owner!;
        var playerRoot = GetPlayerRoot(model);
        if (playerRoot == null)
        {
            var onRide = FindActive(model, OnRidePointName);
            if (onRide == null)
            {
                Log.Warning($"mount {m_mountId}: its model has no \"{OnRidePointName}\" point; the rider stays on the ground");
                return;
            }
            playerRoot = new SceneObject(PlayerRootName, onRide).Transform;
            playerRoot.LocalPosition = Vector3.Zero;
            playerRoot.LocalRotation = Quaternion.Identity;
            var created = playerRoot;
            // When run while the model lives, this moves PlayerRoot from the onRide point to the
            // ride point, if the model has an active one.
            m_onRideCallback = () =>
            {
                if (EngineObject.IsAlive(created.Object) && FindActive(model, RidePointName) is { } ride) created.SetParent(ride, false);
            };
        }
        // Seating takes three steps. PlayerRoot goes to the view's position, the skeleton joins it
        // with its world pose kept, and PlayerRoot then returns to its parent's origin. A skeleton
        // 1 unit above the view thus ends 1 unit above the seat, if no rotation or scale comes
        // between.
        playerRoot.Position = owner.Transform.Position;
        m_boneRoot ??= owner.Transform.FindPath(GlobalConst.PlayerBoneRoot);
        if (m_boneRoot == null) return;
        m_boneRoot.SetParent(playerRoot, true);
        ResetAttachPoints(owner, playerRoot);
        playerRoot.LocalPosition = Vector3.Zero;
        playerRoot.LocalRotation = Quaternion.Identity;
        if (owner.m_entity != null) MyUtils.SetLayer(model.Object, MyUtils.GetEntityLayer(owner.m_entity));
        AddColliderForSelectedOnMount(playerRoot, model);
        owner.TempRotateRaidus = Record?.m_turningRaduis ?? 1;
        m_mountAnim = model.Object.Get<Animator>();
        if (m_showEffect)
        {
            // Without an entity the sex counts as 1, and only 2 picks the female clip. The mount's
            // clip and the rider's own animation start together.
            bool female = (owner.m_entity?.sex ?? 1) == 2;
            m_mountAnim?.Play(female ? AniName.OnFemaleRideMountHash : AniName.OnMaleRideMountHash, 0, 0.01f);
            m_onRideAniHash = Animator.StringToHash(Record?.m_onRidePosition ?? "");
            owner.CrossFadeAnimation(m_onRideAniHash, 0, 0);
        }
    }

    /// <summary>A trigger capsule over rider and mount, for picking the rider out of the scene.</summary>
    private void AddColliderForSelectedOnMount(Transform playerRoot, Transform model)
    {
        var owner = m_owner!;
        var col = owner.Object.Get<CapsuleCollider>() ?? owner.Object.Add<CapsuleCollider>();
        m_flyCol = col;
        col.Enabled = true;
        col.IsTrigger = true;
        // With a row value of 2, a seat 1.3 above the model's origin and a controller 1.8 high,
        // the height is 2 + (1.3 + 0.2) + 1.8 = 5.3. The centre then lies at 2.65, which puts the
        // capsule's foot at the view's origin. PlayerRoot must already be on the seat for this.
        float baseHeight = Record?.m_flyOnGround ?? 2;
        float controller = owner.m_characterController is { } cc && EngineObject.IsAlive(cc) ? cc.Height : 0;
        float h = baseHeight + (playerRoot.Position.Y - model.Position.Y + 0.2f) + controller;
        col.Height = h;
        col.Center = new Vector3(0, h / 2, 0);
        col.Radius = model.Object.Get<CharacterMover>() is { } mover ? mover.Radius : 1;
    }

    public void Update()
    {
        if (EngineObject.IsAlive(m_mountAnim))
        {
            m_mountAnim!.Params.Set(AnimParameter.MountMoving, m_isRunning);
            if (m_onRideCallback != null)
            {
                int cur = m_mountAnim.Current(0).NameHash;
                // Once layer 0 plays neither mount-up clip, the pending move to the ride point is
                // dropped.
                if (cur != AniName.OnMaleRideMountHash && cur != AniName.OnFemaleRideMountHash) m_onRideCallback = null;
            }
        }
    }

    public void DisMountByState(State? next)
    {
        // Riding and flyable states keep the mount. A null next state still dismounts, but without
        // the effect.
        if (!m_isMounted || next is IRideState or IFlyableState) return;
        // Cleared before the model goes, so a load still under way is refused when it lands and a
        // second call does nothing.
        m_isMounted = false;
        OnDismount(next != null);
    }

    private void OnDismount(bool showEffect)
    {
        var owner = m_owner;
        if (owner == null) return;
        if (showEffect) PlayMountFx(mounts_set.int_mountDownFxID, false);
        ShowNormalModel();
        if (EngineObject.IsAlive(m_flyCol)) m_flyCol!.Enabled = false;
        owner.m_rideModelController = null;
        if (owner.isPlayer)
        {
            RevertCameraForMount();
            IgnoreCollisionForRiding(false);
        }
        owner.RefreshGrassFactor();
    }

    private void PlayMountFx(string key, bool up)
    {
        var owner = m_owner!;
        uint id = (uint)(ConfigDataMP.Getmounts_set()?.GetintVal(key) ?? 0);
        if (id == 0) return;
        ViewEntity.RunFx(EffectManager.Instance.CreateFxByIDAsync(id, owner.Transform.Position, Vector3.Zero, owner, null, list =>
        {
            foreach (var fx in list) FxInfo.SetFxInfo(fx, GlobalConst.FXType.Ride, id, owner, up ? owner : null);
        }, 0));
    }

    private void ShowNormalModel() => DestroyMountModel(m_owner);

    /// <summary>Puts the rider back on the view and removes every mount model under it.</summary>
    public static void DestroyMountModel(ViewEntity? view)
    {
        if (view is ViewAvatar { m_mountModels.Count: > 0 } avatar)
        {
            foreach (var m in avatar.m_mountModels) EngineObject.Destroy(m);
            avatar.m_mountModels.Clear();
        }
        var models = GetAndResetMountModels(view);
        if (models == null) return;
        foreach (var m in models) DestroyMountModel(m);
        models.Clear();
    }

    /// <summary>Puts the rider back on the view and switches off and removes the mount models under it.</summary>
    public static void InActivateMountModel(ViewEntity? view)
    {
        // Differs from DestroyMountModel in leaving the avatar's m_mountModels list alone.
        var models = GetAndResetMountModels(view);
        if (models == null) return;
        foreach (var m in models) DestroyMountModel(m);
        models.Clear();
    }

    public static void DestroyMountModel(Transform? model)
    {
        if (model == null || !EngineObject.IsAlive(model.Object)) return;
        model.Object.Activate(false);
        EngineObject.Destroy(model.Object);
    }

    /// <summary>The mount models under a view, after its skeleton and attach points went back to it; valid until the next call.</summary>
    public static List<Transform>? GetAndResetMountModels(ViewEntity? view)
    {
        if (!EngineObject.IsAlive(view)) return null;
        var holder = view!.Transform.FindPath(MountName);
        if (holder == null) return null;
        Transform? playerRoot = null;
        // The active onRide point is tried first; the search by name alone also finds a PlayerRoot
        // that was moved to the ride point or is switched off.
        for (int i = 0; i < holder.ChildCount && playerRoot == null; i++) playerRoot = GetPlayerRoot(holder.GetChild(i)) ?? FindAny(holder.GetChild(i), PlayerRootName);
        if (playerRoot == null) return null;
        // The reverse of seating: with PlayerRoot back at the view's position, the skeleton keeps
        // its world pose on leaving and so regains its offset from the view.
        playerRoot.Position = view.Transform.Position;
        if (playerRoot.FindPath(GlobalConst.PlayerBoneRoot) is { } bones)
        {
            bones.SetParent(view.Transform, true);
            ResetAttachPoints(view, view.Transform);
        }
        m_tmpTransList.Clear();
        for (int i = 0; i < holder.ChildCount; i++) m_tmpTransList.Add(holder.GetChild(i));
        return m_tmpTransList;
    }

    private static Transform? FindAny(Transform t, string name)
    {
        if (t.Name == name) return t;
        for (int i = 0; i < t.ChildCount; i++)
            if (FindAny(t.GetChild(i), name) is { } hit) return hit;
        return null;
    }

    /// <summary>Moves the view's effect attach points that lie outside its skeleton and wing under a new parent.</summary>
    public static void ResetAttachPoints(ViewEntity view, Transform parent)
    {
        IEnumerable<string> names;
        try
        {
            names = ConfigDataMP.fx_nodeDatas?.m_items.Keys.ToList() ?? [];
        }
        catch (ConfigTableUnavailableException)
        {
            return;
        }
        foreach (var name in names)
        {
            var node = view.GetNodeByName(name, null);
            if (node == null) continue;
            if (IsInside(node, view.m_rootBonePoint)) continue;
            // IsInside counts the root itself, so the wing bone needs its own exception: when it
            // is listed as a node it is moved, and the nodes below it follow without a move of
            // their own.
            if (view.m_wingBone != null && !ReferenceEquals(node, view.m_wingBone) && IsInside(node, view.m_wingBone)) continue;
            ResetParent(node, parent);
        }
    }

    private static bool IsInside(Transform node, Transform? root)
    {
        if (root == null) return false;
        for (var t = node; t != null; t = t.Parent)
            if (ReferenceEquals(t, root)) return true;
        return false;
    }

    /// <summary>
    /// Position and angles are written back after the change of parent, so a node 0.5 above the old
    /// parent sits 0.5 above the new one.
    /// </summary>
    public static void ResetParent(Transform node, Transform parent)
    {
        var pos = node.LocalPosition;
        var euler = node.LocalEulerAngles;
        node.SetParent(parent, false);
        node.LocalPosition = pos;
        node.LocalEulerAngles = euler;
    }

    public void SetCameraForMount() => WaitCamera(ApplyCamera);

    public void RevertCameraForMount() => WaitCamera(() =>
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_RESET_MIN_DISTANCE, []);
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_RESET_OFFSET, []);
    });

    /// <summary>
    /// Keeps one pending camera action per controller: a dismount right after a mount stops a wait
    /// still running, so the later request wins.
    /// </summary>
    private void WaitCamera(Action act)
    {
        if (m_waitCameraRoutine != null) GlobalRoutineHost.StopRoutine(m_waitCameraRoutine);
        m_waitCameraRoutine = GlobalRoutineHost.StartRoutine(CameraWait(act));
    }

    // The wait lives on the global host, so it must end by itself once its view is gone.
    private IEnumerator CameraWait(Action act)
    {
        // A view that is not alive gets one more step; if it is still not alive then, the action
        // is dropped.
        if (!EngineObject.IsAlive(m_owner))
        {
            yield return null;
            if (!EngineObject.IsAlive(m_owner)) { m_waitCameraRoutine = null; yield break; }
        }
        act();
        m_waitCameraRoutine = null;
    }

    private void ApplyCamera()
    {
        var r = Record;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_UPDATE_MIN_DISTANCE, [r?.m_minDistance ?? 1.0f]);
        // An offset of fewer than 3 numbers, such as { 0, 2 }, is not used in part: it gives (0,
        // 1, 0), as a missing row does.
        var offset = r?.m_offset is { Length: >= 3 } o ? new Vector3(o[0], o[1], o[2]) : new Vector3(0, 1, 0);
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_UPDATE_OFFSET, [offset]);
    }

    /// <summary>While mounted the player passes what only stops walkers, unless the space forbids flight.</summary>
    public void IgnoreCollisionForRiding(bool ignore)
    {
        // Only switching on asks the space: a row with m_ifFly below 1 leaves the rule untouched,
        // while a missing row or table lets it through. Switching off skips the lookup, so a
        // dismount restores collisions whatever the space says.
        if (ignore)
        {
            try
            {
                uint space = m_owner?.m_entity?.spaceNo ?? 0;
                var (r, found) = ConfigDataMP.GetgamePlay_gamePlay(MyUtils.GetMapId(space));
                if (found && r.m_ifFly < 1) return;
            }
            catch (ConfigTableUnavailableException) { }
        }
        // The rule covers two whole layers, not one rider; OnMount and OnDismount therefore come
        // here only for the local player.
        CollisionMatrix.Ignore(PlayerLayer, IgnoreRidingLayer, ignore);
    }
}
