using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Combat;
using Game.Net;
using Game.Render;
using Game.Util;

namespace Game.Entity;

// Fishing is the server's and the scripts'; the view shows it: the fishing state with its bar, and the rod, float and
// line that the animator's behaviours create and remove. After a catch the player casts again while bait lasts.
public partial class ViewAvatar
{
    private const int FishTriggerLayer = 18;

    public SceneObject? m_fishingRod;
    public Transform? fishRodHead;
    public Transform? m_fishingFloatTransform;
    public SceneObject? m_fishingFloat, m_fishingLine;
    public Routine? m_fishfloatingRoutine;
    public Vector3 lastFishPoint;
    private float _fishingPointRandomRadius;

    public SceneObject? FishingRod => EngineObject.IsAlive(m_fishingRod) ? m_fishingRod : null;

    /// <summary>Loads a rod model and hands the template over (none when it failed); by default through the resources.</summary>
    public static Action<string, Action<SceneObject?>> RodLoader { get; set; } = DefaultRodLoad;

    /// <summary>The effect ids of the float and the line; by default the fishing settings'.</summary>
    public static Func<(uint floatFx, uint lineFx)> FishingEffectIds { get; set; } = DefaultFishingEffectIds;

    private static (uint, uint) DefaultFishingEffectIds()
    {
        try
        {
            var set = ConfigDataMP.Getfishing_setting();
            return (set?.GetuintVal(fishing_setting.uint_fishWaterSurfaceEffect) ?? 0, set?.GetuintVal(fishing_setting.uint_fishLigatureEffect) ?? 0);
        }
        catch (ConfigTableUnavailableException)
        {
            return (0, 0);
        }
    }

    /// <summary>Whether the player's current bait is used up; by default the scripts' player data answers.</summary>
    public static Func<bool> IsCurrentBaitEmpty { get; set; } = () => DataUserInfoManager.Instance.luaDataUserInfoManager?.IsCurrentBaitEmpty() ?? true;

    private static void DefaultRodLoad(string path, Action<SceneObject?> done)
    {
        if (Game.Resources.ResPoolManager.Instance is not { } pool)
        {
            done(null);
            return;
        }
        pool.SpawnAsync(path, 0, typeof(SceneObject), null, Game.Resources.ResPoolManager.PoolType.None,
            (result, _) => done(result.m_oAssetObject as SceneObject), 1);
    }

    public float fishingPointRandomRadius
    {
        get
        {
            if (_fishingPointRandomRadius == 0)
                _fishingPointRandomRadius = ConfigDataMP.Getfishing_setting()?.GetfloatVal(fishing_setting.float_fishingPointRandomRadius) ?? 0;
            return _fishingPointRandomRadius;
        }
    }

    private bool IsFishingNow => m_currentState == CHARACTER_STATE.CS_FISHING && m_characterAI?.m_fishingState?.isActive == true;

    /// <summary>The server starts fishing: the fishing state for its time and, for the player, the bar of the fishing skill.</summary>
    public void OnApplyFishing(uint fishingTime, Vector3 fishPoint)
    {
        lastFishPoint = fishPoint;
        FishFloatRoot();
        var ai = m_characterAI;
        if (ai?.m_machine != null && ai.m_fishingState != null)
        {
            m_param.Clear();
            m_param.Add(Transform.LocalEulerAngles);
            m_param.Add(fishingTime);
            ai.m_fishingState.SetParam(m_param);
            ai.m_machine.ChangeState(ai.m_fishingState);
        }
        if (!isPlayer) return;
        uint skill = ConfigDataMP.Getfishing_setting()?.GetuintVal(fishing_setting.uint_fishingSkillID) ?? 0;
        var row = ClientSkill.Records(skill);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOWCHARGEBAR, [skill, true, row?.m_skillIcon ?? "", row?.m_name ?? "", (float)fishingTime, (float)fishingTime]);
    }

    /// <summary>
    /// After a catch the player casts again; once the bait is used up fishing ends through the state machine, so the
    /// fishing state is left once and the machine does not stay in it.
    /// </summary>
    public void OnFishingDone(bool isSucc)
    {
        if (!isPlayer || !isSucc) return;
        if (IsCurrentBaitEmpty())
        {
            if (m_characterAI?.GetCurrentState() is FishingState) ChangeToIdleState(ForcePlayType.dont);
            return;
        }
        var e = m_entity;
        if (e == null) return;
        RequestByScript(nameof(LuaAvatar.reqFishing), a => a.reqFishing(e.fishingRodId, e.baitId));
    }

    public void CancelFishing() => EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOWCHARGEBAR, [0, false, "", "", 0, 0]);

    public void CreateFishingRod(bool isEnterGame)
    {
        DestroyFishingFloatAndLiner();
        DestroyFishingRodImmediately(false);
        uint rodId = m_entity?.fishingRodId ?? 0;
        fishing_fishingRod? rod = null;
        try
        {
            var (r, found) = ConfigDataMP.Getfishing_fishingRod(rodId);
            if (found) rod = r;
        }
        catch (ConfigTableUnavailableException) { }
        if (rod?.m_rodModel is not { Length: > 0 } path) return;
        RodLoader(path, template =>
        {
            if (template == null || !IsAlive(this) || !IsAlive(m_fishingRodPoint) || FishingRod != null) return;
            if (!isEnterGame && !IsFishingNow) return;
            var point = m_fishingRodPoint!;
            m_fishingRod = MyUtils.Instantiate(template, point.Position, point.Rotation, point);
            fishRodHead = m_fishingRod.Transform.FindPath("yugan1");
            MyUtils.SetLayer(m_fishingRod, FishTriggerLayer);
            if (isEnterGame) CreateFishingFloatAndLinerByRoutine();
        });
    }

    public void CreateFishingFloatAndLinerByRoutine()
    {
        if (!IsAlive(fishRodHead)) return;
        if (m_fishfloatingRoutine != null) StopRoutine(m_fishfloatingRoutine);
        m_fishfloatingRoutine = StartRoutine(CreateFishingFloatAndLiner());
    }

    /// <summary>The float root: the view's child "fishFloatRoot", made by the set-up or here on first use.</summary>
    public Transform FishFloatRoot()
    {
        if (IsAlive(m_fishingFloatTransform)) return m_fishingFloatTransform!;
        var found = Transform.FindPath(FishFloatRootName);
        if (found == null)
        {
            found = new SceneObject(FishFloatRootName).Transform;
            found.SetParent(Transform, false);
        }
        return m_fishingFloatTransform = found;
    }

    public const string FishFloatRootName = "fishFloatRoot";

    public IEnumerator CreateFishingFloatAndLiner()
    {
        var root = m_fishingFloatTransform ?? Transform.FindPath(FishFloatRootName);
        m_fishingFloatTransform = root;
        if (!IsAlive(root) || !root!.Object.ActiveInTree) yield break;
        root.Position = lastFishPoint;
        var (floatFx, lineFx) = FishingEffectIds();
        if (!IsAlive(m_fishingFloat)) yield return SpawnFishingFx(floatFx, root, made => m_fishingFloat = made);
        yield return null;
        if (!IsAlive(fishRodHead)) yield break;
        if (IsAlive(m_fishingLine)) LinkTo(m_fishingLine!, root);
        else yield return SpawnFishingFx(lineFx, fishRodHead!, made => LinkTo(m_fishingLine = made, root));
    }

    private void LinkTo(SceneObject line, Transform root)
    {
        (line.Get<BulletLink>() ?? line.Add<BulletLink>()).StartLink(root);
        if (isPlayer) StartRoutine(LogLineOnScreen(root));
    }

    // Where the player's line runs on the screen (pixels from the top left), from the rod's head to the float,
    // logged once the cast has settled: the head has kept within two pixels for a few frames, or a second and a
    // half has passed.
    private IEnumerator LogLineOnScreen(Transform root)
    {
        bool goesOn() => IsFishingNow && IsAlive(fishRodHead) && IsAlive(root);
        yield return Steady.Until(RodHeadOnScreen, (a, b) => Math.Abs(a.X - b.X) <= 2 && Math.Abs(a.Y - b.Y) <= 2, 6, 1.5f, goesOn);
        if (!goesOn()) yield break;
        var main = MyUtils.MainCameraSource();
        if (main == null || !IsAlive(main) || !IsAlive(root) || RodHeadOnScreen() is not { } head) yield break;
        var end = main.WorldToScreenPoint(root.Position);
        if (end.Z < 0) yield break;
        Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"fishing: the line runs on the screen from the rod's head at ({head.X:0}, {Screen.Height - head.Y:0}) to the float at ({end.X:0}, {Screen.Height - end.Y:0})"));
    }

    private Vector3? RodHeadOnScreen()
    {
        var main = MyUtils.MainCameraSource();
        if (main == null || !IsAlive(main) || !IsAlive(fishRodHead)) return null;
        var head = main.WorldToScreenPoint(fishRodHead!.Position);
        return head.Z < 0 ? null : head;
    }

    // A fishing effect that arrives after fishing ended goes back at once.
    private IEnumerator SpawnFishingFx(uint id, Transform parent, Action<SceneObject> made) =>
        // Placed in the world and then put under the fishing node by hand: the float and the line hang off the rod.
        EffectManager.Instance.CreateFxByIDAsyncOfPoolType(id, parent.Position, Vector3.Zero, null, ObjectPoolManager.PoolType.NoPool, null, list =>
        {
            if (list.Count == 0) return;
            var fx = list[0];
            if (!IsAlive(this) || !IsAlive(parent) || !IsFishingNow)
            {
                EffectManager.Instance.Release(fx, ObjectPoolManager.PoolType.NoPool);
                return;
            }
            fx.SetParent(parent, true);
            fx.LocalPosition = Vector3.Zero;
            fx.LocalEulerAngles = Vector3.Zero;
            made(fx.Object);
        }, -1);

    public void DestroyFishingFloatAndLiner()
    {
        if (m_fishfloatingRoutine != null) StopRoutine(m_fishfloatingRoutine);
        m_fishfloatingRoutine = null;
        if (IsAlive(m_fishingFloat)) EffectManager.Instance.Release(m_fishingFloat!.Transform, ObjectPoolManager.PoolType.NoPool);
        if (IsAlive(m_fishingLine)) EffectManager.Instance.Release(m_fishingLine!.Transform, ObjectPoolManager.PoolType.NoPool);
        m_fishingFloat = m_fishingLine = null;
        fishRodHead = null;
    }

    public void DestroyFishingRodImmediately(bool checkState)
    {
        if (checkState && m_currentState == CHARACTER_STATE.CS_FISHING) return;
        if (FishingRod is { } rod) Destroy(rod);
        m_fishingRod = null;
    }

    /// <summary>
    /// An avatar that comes into the world already fishing takes the fishing state up again: the fish point is the
    /// agent's (the last one when it finds none), and the state runs for a second, long enough to show the cast.
    /// </summary>
    public void RestoreFishingOnEntry()
    {
        if (!FullState.HasState((int)CHARACTER_STATE.CS_FISHING)) return;
        var ai = m_characterAI;
        if (ai?.m_machine == null || ai.m_fishingState == null) return;
        FishFloatRoot();
        FishAgent.FindFishPoint(ref lastFishPoint);
        m_param.Clear();
        m_param.Add(Transform.LocalEulerAngles);
        m_param.Add(1u);
        ai.m_fishingState.SetParam(m_param);
        ai.m_machine.ChangeState(ai.m_fishingState);
    }

    public void DestroyFishAllCreatedTemplate()
    {
        DestroyFishingFloatAndLiner();
        DestroyFishingRodImmediately(false);
    }
}
