using System.Collections;
using System.Drawing;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Render;
using Game.Resources;
using Game.Ui;
using Game.Util;
using Game.World;

namespace Game.Features;

/// <summary>
/// One dropped item in the world: it shows the item's model and drop effect, flies from the monster to its place on
/// the ground along a path animation, shows its name plate on the heads-up display once landed, becomes collectable
/// after the pick-up delay and disappears after its life time. The local player walking into it asks the server
/// for the item; the drop hides at once and goes when the server confirms, or comes back when the server refuses.
/// </summary>
public sealed class DropItemController : Behaviour
{
    public const string DefaultDropPath = "Assets/Res/effect/Prefabs/bulletTrace/bulletpos_drop_jinbi.prefab";
    public const string BulletTracePath = "Assets/Res/art/effect/Prefabs/bulletTrace/{0}.prefab";
    public const string DropUIPath = "Assets/Res/ui/prefab/HUD/UIDropItem.prefab";
    public const string PathMarker = "bulletpos";
    public const string ShengongLabel = "[神工]";
    private const string SourceExtension = ".prefab";
    // The plate hangs a little above the heap.
    private static readonly Vector3 PlateOffset = new(0, 0.8f, 0);
    // Where a walk on foot to a point stops short of it (the ride state's stop distance of a player on foot).
    private const float WalkStopDistance = 1;

    public SceneObject? dropUI;
    public int monsterId;
    public uint itemId;
    public uint itemNum = 1;
    public UiGroup? m_CanvasGroup;
    public float m_Distance;
    public RectangleF m_ScreenRect;
    public float[]? m_opacityParam;
    public string dropPath = DefaultDropPath;
    public float pickTime = 3;
    public float flyTime = 1;
    public float currentTime = 999;
    public bool colliderEnable;
    public bool flyFinished;
    public Vector3 startPosition;
    public Vector3 targetPosition;
    public Vector3 offestPosition;
    public Transform? aniPathTransform;
    public Vector3 deltaPosition;
    public Transform? fxTrans;
    public ViewEntity? m_owner;

    private string m_name = "";
    private int m_quality;
    private uint m_fxId;
    private ObjectPoolManager.PoolType m_fxPool = ObjectPoolManager.PoolType.NoPool;
    // The path failed to spawn: the drop lies at its place at once and only the pick-up delay runs.
    private bool m_pathFailed;
    // Asked for: hidden until the server's answer.
    private bool m_pickPending;
    // Taken by the server and going at the end of the frame.
    private bool m_taken;
    private SceneObject? m_model;
    private Transform? m_path;
    // The space the monster dropped the item in: a switch to another space takes the drop away.
    private uint m_spaceNo;
    private EventDelegate? m_onSceneSwitch;

    /// <summary>The display name, the quality and the drop effect Init found for the item.</summary>
    public (string Name, int Quality, uint FxId) Described => (m_name, m_quality, m_fxId);

    /// <summary>True while the pick-up request waits for the server's answer.</summary>
    public bool PickPending => m_pickPending;

    public void Init(int monsterId, uint itemId, uint itemNum, byte isShengong, Vector3 fromePos, Vector3 toPos, ViewEntity owner)
    {
        m_owner = owner;
        this.monsterId = monsterId;
        this.itemId = itemId;
        this.itemNum = itemNum;
        startPosition = fromePos;
        targetPosition = toPos;
        offestPosition = toPos - fromePos;
        currentTime = 0;
        colliderEnable = flyFinished = false;
        aniPathTransform = null;
        m_pathFailed = m_pickPending = m_taken = false;
        m_spaceNo = GameSceneManager.Instance is { } scenes && IsAlive(scenes) ? scenes.GetCurSceneSpaceNo() : 0;
        if (m_onSceneSwitch == null)
        {
            m_onSceneSwitch = OnSceneSwitch;
            EventMgr.Instance.RegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_onSceneSwitch);
        }
        string modelPath;
        (m_name, m_quality, m_fxId, modelPath) = Describe(itemId, isShengong);

        var life = Object.Get<DestroyObjectByTime>() ?? Object.Add<DestroyObjectByTime>();
        float lifeTime = ConstFloat("dropTime");
        if (lifeTime > 0) life.Time = lifeTime;
        else
        {
            // Without a life time the drop stays until it is picked up.
            life.StopAllRoutines();
            life.Enabled = false;
        }
        pickTime = ConstFloat("dropDelay");
        Transform.Position = fromePos;
        m_ScreenRect = new RectangleF(0, 0, Screen.Width, Screen.Height);
        m_opacityParam = NameFade();
        if (Object.Get<BoxCollider>() is not { } box)
        {
            // A template without its pick-up box gets one the size of a heap.
            box = Object.Add<BoxCollider>();
            box.Size = new Vector3(1, 1, 1);
        }
        // A tap on the heap walks the player until it is nearer than the stop distance on foot, and no nearer: the box
        // reaches at least that far out from the heap's middle, so the player who walked to the heap stands in it.
        var reach = 2 * WalkStopDistance;
        if (box.Size.X < reach || box.Size.Z < reach) box.Size = new Vector3(MathF.Max(box.Size.X, reach), box.Size.Y, MathF.Max(box.Size.Z, reach));
        SetCollider(false);
        var volume = Object.Get<TriggerVolume>() ?? Object.Add<TriggerVolume>();
        volume.Entered -= OnEntered;
        volume.Entered += OnEntered;

        if (m_fxId == 0)
        {
            // No effect, no flight path: the drop lies at its place at once and the pick-up delay runs.
            Log.Info($"drop: item {itemId} has no drop effect; it lands at once");
            m_pathFailed = true;
        }
        else
        {
            m_fxPool = owner.FxPoolType;
            StartRoutine(EffectManager.Instance.CreateFxByIDAsyncOfPoolType(m_fxId, Vector3.Zero, Vector3.Zero, owner, m_fxPool, null, OnFxSpawned, 0));
            var names = EffectManager.GetBulletEffects(m_fxId)?.Where(n => n.Length > 0).ToArray();
            if (names is { Length: > 0 }) dropPath = string.Format(BulletTracePath, names[MyUtils.GetRand(0, names.Length)]);
            StartRoutine(SpawnPath());
        }
        if (!string.IsNullOrEmpty(modelPath)) StartRoutine(LoadModel(modelPath));
        StartRoutine(LoadPlate());
    }

    /// <summary>
    /// The item's display name, quality, drop effect and model: a gear by its row (the crafted grade adds its
    /// label and uses the full-affix effect), a soul card by its row with the sample item's model, any other item
    /// by its item row; an effect of 0 falls back to the quality's row. Missing rows give empty values.
    /// </summary>
    public static (string Name, int Quality, uint FxId, string ModelPath) Describe(uint itemId, byte isShengong)
    {
        if (Is(MyUtils.IsGearItemId, itemId))
        {
            var gear = Row(() => ConfigDataMP.GetgearBase_gearBase(itemId));
            string name = gear?.m_name ?? "";
            int quality = gear?.m_quality ?? 0;
            var byQuality = Row(() => ConfigDataMP.GetgearBase_dropFx((uint)quality));
            uint fx;
            if (isShengong == 1)
            {
                name += LanguageManager.Instance.Translate(ShengongLabel);
                fx = gear?.m_fullAffixDropFx ?? 0;
                if (fx == 0 && byQuality != null) fx = byQuality.m_fullAffixDropFx;
            }
            else
            {
                fx = gear?.m_dropFx ?? 0;
                if (fx == 0 && byQuality != null) fx = byQuality.m_dropFx;
            }
            return (name, quality, fx, gear?.m_dropModel ?? "");
        }
        if (Is(MyUtils.IsSoulCardItemId, itemId))
        {
            var card = Row(() => ConfigDataMP.GetsoulCard_base(itemId));
            int quality = card?.m_quality ?? 0;
            uint fx = Row(() => ConfigDataMP.GetitemData_dropFx((uint)quality))?.m_dropFx ?? 0;
            uint sample = Sheet(() => ConfigDataMP.GetsoulCard_set()?.GetuintVal(soulCard_set.uint_soulCardDropSampeItem)) ?? 0;
            return (card?.m_name ?? "", quality, fx, Row(() => ConfigDataMP.GetitemData_itemData(sample))?.m_dropModel ?? "");
        }
        var item = Row(() => ConfigDataMP.GetitemData_itemData(itemId));
        int q = item?.m_quality ?? 0;
        uint effect = item?.m_dropFx ?? 0;
        if (effect == 0 && Row(() => ConfigDataMP.GetitemData_dropFx((uint)q)) is { } row) effect = row.m_dropFx;
        return (item?.m_name ?? "", q, effect, item?.m_dropModel ?? "");
    }

    /// <summary>The plate's label: the name, followed by "x" and the count when more than one.</summary>
    public static string Label(string name, uint count) => count > 1 ? name + "x" + count : name;

    /// <summary>
    /// The plate's alpha at a distance with the fading parameters o: max(o0, min(o1, o2 − d·o3)); fully shown
    /// without parameters, with fewer than four, or with o0 = 1.
    /// </summary>
    public static float PlateAlpha(float[]? o, float distance) =>
        o is not { Length: >= 4 } || o[0] == 1 ? 1 : MathF.Max(o[0], MathF.Min(o[1], o[2] - distance * o[3]));

    private static bool Is(Func<uint, bool> kind, uint itemId)
    {
        try
        {
            return kind(itemId);
        }
        catch (ConfigTableUnavailableException)
        {
            return false;
        }
    }

    private static T? Row<T>(Func<(T record, bool found)> get) where T : class
    {
        try
        {
            var (row, found) = get();
            return found ? row : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    private static T? Sheet<T>(Func<T?> get) where T : struct
    {
        try
        {
            return get();
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    private static float ConstFloat(string key) => Sheet(() => ConfigDataMP.Getconst_const()?.GetfloatVal(key)) ?? 0;

    // The "NPC" name colour's fading parameters; a list too short to hold all four is not used.
    private static float[]? NameFade()
    {
        var o = Row(() => ConfigDataMP.GetworldConfig_nameColor("NPC"))?.m_opacity;
        if (o is { Length: > 0 and < 4 })
        {
            Log.Warning($"drop: the name plate's fading parameters hold {o.Length} values, not 4; the plate does not fade");
            return null;
        }
        return o;
    }

    // Paths from tables and the server name the system's ".prefab" files; ours are templates. Outside the
    // resource root or climbing out of it, a path is refused.
    public static string? ResolveAsset(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        var p = path.Replace('\\', '/');
        if (!p.StartsWith("Assets/Res/", StringComparison.Ordinal) || p.Split('/').Any(s => s is ".." or "." or "") || p.Contains(':'))
        {
            Log.Warning($"drop: the asset path \"{path}\" lies outside the resource root; not loaded");
            return null;
        }
        if (p.EndsWith(SourceExtension, StringComparison.OrdinalIgnoreCase)) p = p[..^SourceExtension.Length] + AssetPaths.TemplateExtension;
        return p;
    }

    private void OnFxSpawned(List<Transform> list)
    {
        if (!IsAlive(this) || list is not { Count: > 0 } || list[0] is not { } fx || !IsAlive(fx)) return;
        fxTrans = fx;
        fx.SetParent(Transform, false);
        fx.LocalPosition = Vector3.Zero;
        fx.LocalRotation = Quaternion.Identity;
        FxInfo.SetFxInfo(fx, GlobalConst.FXType.Drop, m_fxId, m_owner, m_owner, "");
        if (m_pickPending) fx.Object.Activate(false);
    }

    private IEnumerator SpawnPath()
    {
        var pool = m_owner != null && IsAlive(m_owner) ? m_owner.FxPoolType : ObjectPoolManager.PoolType.Particle;
        Transform? spawned = null;
        if (ResolveAsset(dropPath) is { } path)
        {
            var load = ObjectPoolManager.Instance.SpawnAsync(path, Vector3.Zero, Quaternion.Identity, null, pool, null, t => spawned = t, -1);
            while (load.MoveNext()) yield return load.Current;
        }
        if (spawned == null)
        {
            Log.Warning($"drop: the flight path \"{dropPath}\" of item {itemId} did not spawn; the drop lands at once");
            m_pathFailed = true;
            currentTime = 0;
            yield break;
        }
        if (!IsAlive(this))
        {
            ObjectPoolManager.Instance.Despawn(spawned, pool);
            yield break;
        }
        m_path = spawned;
        aniPathTransform = spawned.FindPath(PathMarker) ?? FindChild(spawned, PathMarker);
        if (spawned.Object.Get<Animator>() is { } animator && animator.Current(0).Length > 0)
        {
            flyTime = animator.Current(0).Length;
            currentTime = 0;
        }
        else if (spawned.Object.Get<ClipPlayer>() is { Clip: { Length: > 0 } clip } player)
        {
            // Our engine plays a path's single clip through a clip player.
            flyTime = clip.Length;
            currentTime = 0;
            player.Time = 0;
            player.Play();
        }
        if (aniPathTransform == null)
        {
            Log.Warning($"drop: the flight path \"{dropPath}\" has no \"{PathMarker}\"; the drop lands at once");
            m_pathFailed = true;
            currentTime = 0;
        }
        ObjectPoolManager.Instance.Despawn(spawned, pool, flyTime);
    }

    private static Transform? FindChild(Transform root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.Object.Name == name) return c;
            if (FindChild(c, name) is { } t) return t;
        }
        return null;
    }

    private IEnumerator LoadModel(string modelPath)
    {
        if (ResolveAsset(modelPath) is not { } path) yield break;
        var load = ResLoad.AsyncLoadAsset(path, typeof(SceneObject), null, null);
        while (!load.m_bIsDone) yield return null;
        if (!IsAlive(this)) yield break;
        var asset = load.m_oAssetObject;
        SceneObject? made = asset switch
        {
            ObjectTemplate t => SceneObject.Instantiate(t, Transform),
            SceneObject o when IsAlive(o) => SceneObject.Instantiate(o, Transform),
            _ => null,
        };
        if (made == null)
        {
            Log.Warning($"drop: the model \"{modelPath}\" of item {itemId} did not load");
            yield break;
        }
        made.Transform.LocalPosition = Vector3.Zero;
        made.Activate(!m_pickPending);
        m_model = made;
    }

    private IEnumerator LoadPlate()
    {
        var path = ResolveAsset(DropUIPath)!;
        var load = ResLoad.AsyncLoadAsset(path, typeof(SceneObject), null, null);
        while (!load.m_bIsDone) yield return null;
        if (!IsAlive(this)) yield break;
        var root = UIHudManager.Instance?.NameRoot;
        if (root == null || !IsAlive(root)) yield break;
        SceneObject? plate = load.m_oAssetObject switch
        {
            ObjectTemplate t => SceneObject.Instantiate(t, root),
            SceneObject o when IsAlive(o) => SceneObject.Instantiate(o, root),
            _ => null,
        };
        if (plate == null)
        {
            Log.Warning("drop: the name plate template did not load");
            yield break;
        }
        dropUI = plate;
        PlacePlate();
        MyUtils.SetLayerAndRestoreHUDLayer(plate, root.Object.Layer, null);
        if (plate.Transform.FindPath("name")?.Object.Get<UiText>() is { } text)
            text.Text = MyUtils.GetQualityColorName(Label(LanguageManager.Instance.Translate(m_name), itemNum), m_quality);
        m_CanvasGroup = plate.Get<UiGroup>();
        plate.Activate(false);
    }

    /// <summary>
    /// Puts the plate over the drop: the drop's point on the main camera's screen, as a point of the name layer's
    /// rectangle seen by the heads-up camera. (The plate layer is a camera canvas at the HUD camera's plane
    /// distance; a point at depth 0 of a perspective HUD camera is the camera itself, where no plate shows.)
    /// </summary>
    private void PlacePlate()
    {
        if (dropUI == null || !IsAlive(dropUI)) return;
        var main = MyUtils.MainCameraSource();
        if (main == null || !IsAlive(main)) return;
        var s = main.WorldToScreenPoint(Transform.Position + PlateOffset);
        var hud = UIHudManager.Instance?.HUDCamera;
        var screen = new Vector2(s.X, s.Y);
        // A HUD camera that lies in the layer's own plane sees no point of it; the layer is then laid out in
        // screen units and the point is read without a camera.
        if (dropUI.Transform is UiRect plate && plate.Parent is UiRect layer
            && (UiGeometry.ScreenPointToLocalPointInRectangle(layer, screen, hud != null && IsAlive(hud) ? hud : null, out var local)
                || UiGeometry.ScreenPointToLocalPointInRectangle(layer, screen, null, out local)))
        {
            // The layer stretches over the canvas, so its centre is the anchor the plate sits on.
            plate.AnchorMin = plate.AnchorMax = new Vector2(0.5f, 0.5f);
            var at = local + layer.Rect.Size * (layer.Pivot - new Vector2(0.5f, 0.5f));
            plate.AnchoredPosition3D = new Vector3(at.X, at.Y, 0);
        }
    }

    private void SetCollider(bool on)
    {
        if (Object.Get<BoxCollider>() is { } box)
        {
            box.IsTrigger = true;
            box.Enabled = on;
        }
    }

    protected override void OnUpdate()
    {
        if (aniPathTransform == null && !m_pathFailed) return;
        float dt = GameTime.Delta;
        if (!m_pathFailed && currentTime < flyTime)
        {
            var p = IsAlive(aniPathTransform!) ? aniPathTransform!.Position : Vector3.Zero;
            deltaPosition = new Vector3(offestPosition.X * p.Z, (startPosition.Y - targetPosition.Y) * p.Y, offestPosition.Z * p.Z);
            Transform.Position = startPosition + deltaPosition;
            currentTime += dt;
            return;
        }
        if (!flyFinished)
        {
            flyFinished = true;
            Transform.Position = targetPosition;
            if (dropUI != null && IsAlive(dropUI) && !dropUI.SelfActive && !m_pickPending) dropUI.Activate(true);
        }
        if (!m_landingLogged) LogLanding();
        if (!colliderEnable)
        {
            if (currentTime < pickTime) currentTime += dt;
            else
            {
                SetCollider(true);
                colliderEnable = true;
            }
        }
        UpdatePlate();
    }

    // The plate's first showing is logged with its place on the screen (pixels from the top left).
    private bool m_plateShown;
    // So is the heap's own place, once it has landed and the main camera sees it.
    private bool m_landingLogged;

    /// <summary>
    /// The point of the screen (pixels from the top left) where the heap itself lies as the main camera sees it, or
    /// null when there is no main camera or the heap is behind it or off the screen.
    /// </summary>
    internal Vector2? HeapScreenPoint()
    {
        var main = MyUtils.MainCameraSource();
        if (main == null || !IsAlive(main)) return null;
        var s = main.WorldToScreenPoint(Transform.Position);
        if (!(s.Z >= 0) || !float.IsFinite(s.X) || !float.IsFinite(s.Y)) return null;
        // Whole pixels, so the point a log line shows is the point tested.
        var at = new Vector2(MathF.Round(s.X), MathF.Round(Screen.Height - s.Y));
        return at.X >= 0 && at.X < Screen.Width && at.Y >= 0 && at.Y < Screen.Height ? at : null;
    }

    /// <summary>How far (horizontally) the ground a tap finds may lie from the heap for the tap to count as reaching it.</summary>
    internal const float TapReach = 0.5f;

    /// <summary>
    /// Whether a tap at <paramref name="at"/> (pixels from the top left) finds the ground the heap lies on, rather
    /// than a creature, a wall or other ground that stands before it.
    /// </summary>
    internal bool TapReaches(Vector2 at)
    {
        var ground = ViewEntityManager.GetGroundPointOfScreen(new Vector2(at.X, Screen.Height - at.Y));
        if (ground == Vector3.Zero) return false;
        var d = new Vector2(ground.X - Transform.Position.X, ground.Z - Transform.Position.Z);
        return d.LengthSquared() <= TapReach * TapReach;
    }

    /// <summary>
    /// Whether the local player stands in the heap's pick-up box (its body's width counted, across the ground; the
    /// box's corners counted whole, so a doubtful heap counts as stood in): such a heap is asked for as its pick-up
    /// delay runs out, and a tap on it walks nowhere.
    /// </summary>
    internal bool PlayerStandsIn()
    {
        if (ViewEntityManager.Instance?.Player is not { } player || !IsAlive(player) || Object.Get<BoxCollider>() is not { } box) return false;
        var body = player.m_characterController;
        var bodyScale = Vector3.Abs(player.Transform.WorldScale);
        float r = IsAlive(body) ? body.Radius * MathF.Max(bodyScale.X, bodyScale.Z) : 0;
        var scale = Transform.WorldScale;
        var local = Transform.WorldToLocalPoint(player.Transform.Position) - box.Center;
        return MathF.Abs(local.X) <= box.Size.X / 2 + r / MathF.Max(MathF.Abs(scale.X), 1e-6f)
            && MathF.Abs(local.Z) <= box.Size.Z / 2 + r / MathF.Max(MathF.Abs(scale.Z), 1e-6f);
    }

    // Where the heap lies, and whether a tap there walks to it, so a player's tap on it can be reproduced.
    private void LogLanding()
    {
        if (m_pickPending || HeapScreenPoint() is not { } at) return;
        m_landingLogged = true;
        string reach = PlayerStandsIn() ? "under the player, who stands in its pick-up box"
            : TapReaches(at) ? "where a tap reaches its ground" : "behind something a tap meets first";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"drop: item {itemId} of monster {monsterId} lies at ({at.X:0}, {at.Y:0}) on the screen, {reach}"));
    }

    private void UpdatePlate()
    {
        if (dropUI == null || !IsAlive(dropUI) || m_pickPending) return;
        var main = MyUtils.MainCameraSource();
        if (main == null || !IsAlive(main)) return;
        PlacePlate();
        m_Distance = Vector3.Distance(Transform.Position, main.Transform.Position);
        var s = main.WorldToScreenPoint(Transform.Position);
        if (s.Z < 0 || !m_ScreenRect.Contains(s.X, s.Y))
        {
            dropUI.Activate(false);
            return;
        }
        float alpha = PlateAlpha(m_opacityParam, m_Distance);
        if (alpha <= 0)
        {
            dropUI.Activate(false);
            return;
        }
        dropUI.Activate(true);
        if (m_CanvasGroup != null && IsAlive(m_CanvasGroup)) m_CanvasGroup.Alpha = alpha;
        if (!m_plateShown)
        {
            m_plateShown = true;
            var at = main.WorldToScreenPoint(Transform.Position + PlateOffset);
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"drop: the name plate of item {itemId} shows at ({at.X:0}, {Screen.Height - at.Y:0}) on the screen"));
        }
    }

    private void OnEntered(Collider c)
    {
        if (!colliderEnable || m_pickPending) return;
        if (ViewOf(c) is not { isPlayer: true } view) return;
        if (view.m_entity is not Avatar { luaAvatar: { } lua })
        {
            Log.Warning($"drop: the player has no script avatar; item {itemId} of monster {monsterId} stays");
            return;
        }
        try
        {
            lua.pickUpItems(monsterId, itemId, (int)Math.Min(itemNum, int.MaxValue));
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"drop: the pick-up of item {itemId} failed in the entity script: {ex.Message}");
            return;
        }
        Log.Info($"drop: pickUpItems({monsterId}, {itemId}, {itemNum}) sent");
        SetHidden(true);
    }

    // The view a collider belongs to: on its object or, for a capsule on a child of the body, above it.
    private static ViewEntity? ViewOf(Collider c)
    {
        for (var t = c.Object.Transform; t != null; t = t.Parent)
            if (t.Object.Get<ViewEntity>() is { } v && IsAlive(v)) return v;
        return null;
    }

    // Hides the drop while the server decides; the life time keeps running.
    private void SetHidden(bool hidden)
    {
        // The box stays on, so a player still standing on a refused drop must step off before asking again.
        m_pickPending = hidden;
        if (m_model != null && IsAlive(m_model)) m_model.Activate(!hidden);
        if (fxTrans != null && IsAlive(fxTrans)) fxTrans.Object.Activate(!hidden);
        if (dropUI != null && IsAlive(dropUI)) dropUI.Activate(!hidden && flyFinished);
        if (Object.Get<MeshRenderer>() is { } r) r.Enabled = !hidden;
    }

    /// <summary>
    /// The server's answer to a pick-up of <paramref name="itemId"/> from <paramref name="monsterId"/>: the waiting
    /// drop goes when taken, and shows again, collectable, when refused. An answer nobody waits for is ignored.
    /// </summary>
    public static void OnPickUpAnswer(int monsterId, uint itemId, bool taken)
    {
        var drop = SceneObject.FindAllOfType<DropItemController>().FirstOrDefault(d => d.m_pickPending && !d.m_taken && d.monsterId == monsterId && d.itemId == itemId);
        if (drop == null)
        {
            Log.Info($"drop: an answer for item {itemId} of monster {monsterId} that no drop waits for");
            return;
        }
        if (taken)
        {
            Log.Info($"drop: item {itemId} of monster {monsterId} picked up");
            // The drop goes at the end of the frame and stays hidden until then; it waits for no other answer, so
            // that a second answer in this frame, for a heap of the same item beside it, finds that heap.
            drop.m_taken = true;
            EngineObject.Destroy(drop.Object);
        }
        else
        {
            Log.Info($"drop: the server refused item {itemId} of monster {monsterId}; it stays on the ground");
            drop.SetHidden(false);
        }
    }

    /// <summary>Takes every drop off the ground: the session they fell in has ended, and a new one starts without them.</summary>
    public static void ClearAll()
    {
        var drops = SceneObject.FindAllOfType<DropItemController>();
        if (drops.Count == 0) return;
        Log.Info($"drop: {drops.Count} drops go with the player's session");
        foreach (var drop in drops)
            if (IsAlive(drop)) EngineObject.Destroy(drop.Object);
    }

    // A scene switch into another space leaves the monster's space behind, and its loot with it: such a drop can
    // no longer be asked for.
    private void OnSceneSwitch(object[] args)
    {
        if (!IsAlive(this) || args is not [DataLevelSendInfo request, ..] || request.SpaceNo == m_spaceNo) return;
        Log.Info($"drop: item {itemId} of monster {monsterId} goes with space {m_spaceNo} (the switch is to space {request.SpaceNo})");
        EngineObject.Destroy(Object);
    }

    protected override void OnDestroyed()
    {
        if (m_onSceneSwitch != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_FIGHT_INIT_SCENE, m_onSceneSwitch);
        m_onSceneSwitch = null;
        if (Object.Get<TriggerVolume>() is { } volume) volume.Entered -= OnEntered;
        // The effect goes back to its pool rather than down with the drop.
        if (fxTrans != null && IsAlive(fxTrans) && ReferenceEquals(fxTrans.Parent, Transform))
        {
            fxTrans.SetParent(null, false);
            fxTrans.Object.Activate(true);
            EffectManager.Instance.Release(fxTrans, m_fxPool);
        }
        fxTrans = null;
        if (dropUI != null && IsAlive(dropUI)) EngineObject.Destroy(dropUI);
        dropUI = null;
    }
}
