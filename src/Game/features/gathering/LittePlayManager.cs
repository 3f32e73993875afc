using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Resources;
using Game.Util;
using Nimbrel.PostProcess;

namespace Game.Features;

/// <summary>
/// The spirit-gather puzzle of a gathering: a copy of the gatherable's puzzle template is put down displaced and
/// turned by the row's offset level, the camera rises above it in hawk-eye vision, and the player pushes and turns
/// it back with two sticks. A match sweeps the camera down and reports the gathering finished; a cancel ends the
/// play at once. One play at a time, on the player's view object.
/// </summary>
public sealed class LittePlayManager : Behaviour
{
    public const string PuzzlePanel = "UISpiritGatherPanel";
    public const string GatherTemplatePath = "Assets/Res/design/spiritGather/spiritGather_{0}" + MyUtils.ObjectTemplateExtension;

    public static LittePlayManager? instance;

    public SceneObject? modelGo;
    public int xOffset;
    public int zOffset;
    public int YRotOffset;
    public int curOffset;
    public Vector3 modelGo_OriPos;
    public Vector3 modelGo_OriRotAngle;
    public CollectUIParam? curCollection;
    public WaitInstruction m_waitHalfSeconds = Wait.Seconds(0.5f);
    public float oriHawkEyeDepthMax;
    public float oriHawkEyeMergeMax;
    public Color oriHawkEyeBgColor;

    /// <summary>Picks a sign: 0 or 1 from [0, 2); the engine's seeded random by default (tests may fix it).</summary>
    public static Func<int, int, int> RandomRange { get; set; } = EngineRandom.Range;

    /// <summary>The live manager; added to the player's view when there is none; null without a player view.</summary>
    public static LittePlayManager? Instance
    {
        get
        {
            // The manager lives on the player's view; one found elsewhere belongs to no player any more.
            var player = ViewEntityManager.Instance?.Player;
            if (!IsAlive(player)) return IsAlive(instance) ? instance : null;
            return instance = player.Object.Get<LittePlayManager>() ?? player.Object.Add<LittePlayManager>();
        }
    }

    protected override void OnAwake() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Starts a play for a gatherable; the gathering's time limit is not used.</summary>
    public void StartPingTuPlay(ViewCollection collection, int collectionDuring)
    {
        // A view not yet filled from its entity still knows the id through the entity.
        int id = collection.m_collectionId != 0 ? collection.m_collectionId : collection.m_entity?.collectionId ?? 0;
        string path = string.Format(CultureInfo.InvariantCulture, GatherTemplatePath, id);
        var row = ViewAvatar.PickRows((uint)Math.Max(0, id));
        if (row == null)
        {
            Log.Warning($"spirit gather: gatherable {id} has no pick row; no puzzle");
            return;
        }
        if (!int.TryParse(row.m_pickParam, NumberStyles.Integer, CultureInfo.InvariantCulture, out curOffset))
        {
            Log.Error($"spirit gather: the offset level \"{row.m_pickParam}\" of gatherable {id} is not a number; no puzzle");
            return;
        }
        DealOffsets();
        var origin = collection.Transform.Position;
        ResLoad.AsyncLoadAsset(path, null, null, (result, _) => Place(result, origin));
        curCollection = new CollectUIParam { collectId = collection.m_id, type = 3, param = row.m_pickParam ?? "" };
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [PuzzlePanel, curCollection]);
        m_gatherable = collection;
    }

    private ViewCollection? m_gatherable;

    /// <summary>The dealt size for an offset level: 10 + 4 × the level clamped to 0 … 10.</summary>
    public static int OffsetOf(int level) => 10 + 4 * Math.Clamp(level, 0, 10);

    private void DealOffsets()
    {
        int m = OffsetOf(curOffset);
        xOffset = RandomRange(0, 2) == 0 ? -m : m;
        zOffset = RandomRange(0, 2) == 0 ? -m : m;
        YRotOffset = RandomRange(0, 2) == 0 ? -m : m;
    }

    private void Place(AsyncLoadResult result, Vector3 origin)
    {
        if (!IsAlive(this) || result == null || string.IsNullOrEmpty(result.m_strAssetName) || result.m_oAssetObject == null)
        {
            Log.Error($"spirit gather: the puzzle template \"{result?.m_strAssetName}\" did not load; the panel waits for a cancel");
            return;
        }
        modelGo = result.m_oAssetObject switch
        {
            ObjectTemplate template => SceneObject.Instantiate(template),
            SceneObject o => MyUtils.Instantiate(o),
            _ => null,
        };
        if (modelGo == null) return;
        var t = modelGo.Transform;
        modelGo_OriPos = t.LocalPosition;
        modelGo_OriRotAngle = t.LocalEulerAngles;
        float x = origin.X + xOffset, z = origin.Z + zOffset;
        t.LocalPosition = MyUtils.GetPointOnGround(x, z, out var ground) ? ground + new Vector3(0, 5, 0) : new Vector3(x, origin.Y, z);
        t.LocalEulerAngles = modelGo_OriRotAngle + new Vector3(0, YRotOffset, 0);
        t.LocalScale = Vector3.One;
        var orbit = Object.Get<RPGCamera>();
        if (orbit == null) return;
        orbit.Enabled = false;
        var control = modelGo.Get<SpiritGather_ControlCollection>() ?? modelGo.Add<SpiritGather_ControlCollection>();
        control.SetOffset(xOffset, zOffset, YRotOffset);
        var cam = MainCamera.Instance;
        if (cam != null)
        {
            var move = cam.Object.Get<SpiritGather_MoveCam>() ?? cam.Object.Add<SpiritGather_MoveCam>();
            if (m_gatherable != null) move.CamUp(m_gatherable, modelGo);
        }
        if (PostProcessManager.Instance is { } post) post.UseGlobalHawkEye = true;
    }

    /// <summary>Ends the play: a success after half a second with the gathering reported, a failure at once with a cancel.</summary>
    public void FinishPingTuPlay(bool isCollectSuc)
    {
        // On the global host: the manager itself goes during the routine.
        GlobalRoutineHost.StartRoutine(Finish(isCollectSuc));
    }

    // A script that lacks the call or fails in it is logged; the play still ends and the camera comes back.
    private static void TellScript(ViewAvatar? player, string call, Action<LuaAvatar> send)
    {
        if (player?.m_avatar?.luaAvatar is not { } lua) return;
        try
        {
            send(lua);
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"spirit gather: {call} failed in the entity script: {ex.Message}");
        }
    }

    private IEnumerator Finish(bool isCollectSuc)
    {
        var player = IsAlive(Object) ? Object.Get<ViewAvatar>() : null;
        if (isCollectSuc) yield return m_waitHalfSeconds;
        else TellScript(player, "cancelGather", static lua => lua.cancelGather());
        if (IsAlive(modelGo)) Destroy(modelGo);
        modelGo = null;
        if (IsAlive(player))
        {
            if (player.Object.Get<RPGCamera>() is { } orbit) orbit.Enabled = true;
            player.isEnterSpiritGather = false;
            if (IsAlive(this)) Destroy(this);
            if (isCollectSuc && curCollection is { } gathering)
            {
                Log.Info($"spirit gather: the copy is back in place; the gathering of {gathering.collectId} is finished");
                TellScript(player, "applyFinishGather", lua => lua.applyFinishGather(gathering.collectId));
            }
        }
        if (PostProcessManager.Instance is { } post) post.UseGlobalHawkEye = false;
        var cam = MainCamera.Instance;
        if (cam != null)
        {
            cam.Transform.LocalPosition = Vector3.Zero;
            cam.Transform.LocalRotation = Quaternion.Identity;
            if (cam.Object.Get<SpiritGather_MoveCam>() is { } move) Destroy(move);
        }
    }
}
