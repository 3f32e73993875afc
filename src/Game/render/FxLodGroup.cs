using System.Collections;
using Engine;
using Game.Cameras;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Resources;
using Game.Util;

namespace Game.Render;

/// <summary>
/// Chooses, each time its effect is switched on, which of up to three detail levels shows (level 0 has the most
/// detail): by the effect's kind, whose effect it is, the performance level and the weighted camera distance.
/// Levels are child objects of the effect or templates loaded the first time they are needed and kept.
/// </summary>
public sealed class FxLodGroup : Behaviour
{
    /// <summary>The number of detail levels.</summary>
    public const int LevelCount = 3;

    /// <summary>A distance factor from which the least detail is always shown.</summary>
    public const float FarFactor = 100;

    public float lod1Dis = 10;
    public float lod2Dis = 20;
    public Transform? lod0, lod1, lod2;
    public string lodName0 = "", lodName1 = "", lodName2 = "";
    public string lodPath0 = "", lodPath1 = "", lodPath2 = "";
    public List<Transform?> lodList = new(LevelCount);
    public List<string> lodPathList = new(LevelCount);
    public int currentLodId = -1;
    public FxInfo? fxInfo;

    /// <summary>The performance level's row the detail levels are read from; tests give their own.</summary>
    public static Func<performanceLevel_performanceLevel?> LevelRow { get; set; } = DefaultLevelRow;

    private static performanceLevel_performanceLevel? DefaultLevelRow() =>
        PerformanceLevelManager.Instance?.CurrentPerformanceLevelInfo?.Row;

    // The level's detail values; with no level applied every effect shows its most detailed level.
    private static float PlayerFxLod => LevelRow()?.m_playerFxLod ?? 0;
    private static float OtherPlayerFxLod => LevelRow()?.m_otherplayerFxLod ?? 0;
    private static int OtherPlayerFxMaxLod => LevelRow()?.m_otherplayerFxMaxLod ?? 0;
    private static float SceneFxLod => LevelRow()?.m_sceneFxLod ?? 0;
    private static float OtherFxLod => LevelRow()?.m_otherFxLod ?? 0;
    private static float UIFxLod => LevelRow()?.m_UIFxLod ?? 0;

    protected override void OnAwake()
    {
        fxInfo = Object.Get<FxInfo>() ?? Object.Add<FxInfo>();
        lodList.Clear();
        lodList.Add(lod0);
        lodList.Add(lod1);
        lodList.Add(lod2);
        lodPathList.Clear();
        lodPathList.Add(lodPath0 ?? "");
        lodPathList.Add(lodPath1 ?? "");
        lodPathList.Add(lodPath2 ?? "");
        string[] names = [lodName0, lodName1, lodName2];
        for (int i = 0; i < LevelCount; i++)
            if (!EngineObject.IsAlive(lodList[i]) && !string.IsNullOrEmpty(names[i])) lodList[i] = Transform.FindPath(names[i]);
        lod0 = lodList[0];
        lod1 = lodList[1];
        lod2 = lodList[2];
        foreach (var level in lodList)
            if (level != null && EngineObject.IsAlive(level.Object) && level.Object.SelfActive) level.Object.Activate(false);
    }

    protected override void OnEnabled() => StartRoutine(ChooseLevel());

    protected override void OnDisabled()
    {
        foreach (var level in (ReadOnlySpan<Transform?>)[lod0, lod1, lod2])
            if (level != null && EngineObject.IsAlive(level.Object) && level.Object.SelfActive) level.Object.Activate(false);
    }

    private IEnumerator ChooseLevel()
    {
        // The spawn callback normally tags the effect in the meantime.
        yield return null;
        var info = fxInfo;
        var kind = info?.FxType ?? GlobalConst.FXType.None;
        if (kind == GlobalConst.FXType.UI)
        {
            SetLod(GetNearestLod((int)UIFxLod));
            yield break;
        }
        if (kind == GlobalConst.FXType.Scene)
        {
            SetLod(GetNearestLod((int)SceneFxLod));
            yield break;
        }
        if (info is not { IsSeted: true }) yield return null;
        ChooseByOwner();
    }

    /// <summary>The level for the effect's owner and the camera distance, once it is tagged (or one frame later).</summary>
    public void ChooseByOwner()
    {
        if (GetFxEntityType(fxInfo) == FxEntityType.PlayerAvatar)
        {
            SetLod(GetNearestLod((int)PlayerFxLod));
            return;
        }
        float fact = GetLodFact(fxInfo);
        if (fact < float.Epsilon) SetLod(0);
        else if (fact >= FarFactor) SetLod(2);
        else SetLodOfFact(fact);
    }

    /// <summary>Shows the level for the camera distance weighted by <paramref name="fact"/>; nothing without a main camera.</summary>
    public void SetLodOfFact(float fact)
    {
        var camera = MainCamera.Instance;
        if (camera == null) return;
        float w = System.Numerics.Vector3.Distance(camera.Transform.Position, Transform.Position) * fact;
        SetLod(w < lod1Dis ? 0 : w < lod2Dis ? 1 : 2);
    }

    /// <summary>Shows a level (after the limit for other players); a level outside 0..2 shows none.</summary>
    public void SetLod(int lod)
    {
        lod = GetLimitLod(lod);
        currentLodId = lod;
        for (int i = 0; i < lodList.Count; i++)
            if (i != lod && lodList[i] is { } other && EngineObject.IsAlive(other.Object)) other.Object.Activate(false);
        if (lod is < 0 or >= LevelCount) return;
        if (lod < lodList.Count && lodList[lod] is { } shown && EngineObject.IsAlive(shown.Object))
        {
            shown.Object.Activate(true);
            return;
        }
        string path = lod < lodPathList.Count ? lodPathList[lod] : "";
        if (string.IsNullOrEmpty(path)) return;
        if (!AssetPath.Validate(path, out var why))
        {
            Log.Error($"effects: {Object.Name} level {lod} names the template \"{path}\" ({why}); not loaded");
            return;
        }
        int wanted = lod;
        LevelLoader(path, asset => OnLevelLoaded(wanted, asset));
    }

    /// <summary>Loads a level's template and hands over the asset (null when it does not load); tests give their own.</summary>
    public static Action<string, Action<object?>> LevelLoader { get; set; } = DefaultLevelLoader;

    private static void DefaultLevelLoader(string path, Action<object?> arrived) =>
        ResLoad.AsyncLoadAsset(path, typeof(SceneObject), null, (result, _) => arrived(result?.m_oAssetObject));

    private void OnLevelLoaded(int level, object? asset)
    {
        if (IsDestroyed || !EngineObject.IsAlive(Object)) return;
        if (asset == null) return;
        if (EngineObject.IsAlive(lodList[level])) return;
        var made = asset switch
        {
            SceneObject so when EngineObject.IsAlive(so) => MyUtils.Instantiate(so, Transform),
            ObjectTemplate t => SceneObject.Instantiate(t, Transform),
            _ => null,
        };
        if (made == null) return;
        made.Name = asset is EngineObject named ? named.Name : made.Name;
        MyUtils.SetLayer(made, Object.Layer);
        lodList[level] = made.Transform;
        // A level chosen meanwhile keeps the stage: the late arrival waits switched off until it is chosen.
        made.Activate(currentLodId == level);
    }

    /// <summary>Whose effect it is: the local player's (as caster, target or host), another player's, or anyone else's.</summary>
    public static FxEntityType GetFxEntityType(FxInfo? info)
    {
        var views = ViewEntityManager.Instance;
        var player = views?.Player;
        var caster = info != null && EngineObject.IsAlive(info.Caster) ? info.Caster : null;
        var target = info != null && EngineObject.IsAlive(info.Target) ? info.Target : null;
        if (player != null && (ReferenceEquals(caster, player) || ReferenceEquals(target, player))) return FxEntityType.PlayerAvatar;
        if (caster == null) return FxEntityType.OtherEnity;
        int playerId = views?.PlayerEntity?.id ?? player?.m_id ?? 0;
        if (playerId != 0 && caster.HostId == playerId) return FxEntityType.PlayerAvatar;
        if (caster is ViewAvatar or ViewPet or ViewSummon) return FxEntityType.OtherAvatar;
        if (caster is ViewCreation creation && creation.GetHostType() is HostType.Avatar or HostType.AvatarMirror) return FxEntityType.OtherAvatar;
        return FxEntityType.OtherEnity;
    }

    /// <summary>The distance factor: the other players' for their effects, the others' for the rest.</summary>
    public static float GetLodFact(FxInfo? info) =>
        GetFxEntityType(info) == FxEntityType.OtherAvatar ? OtherPlayerFxLod : OtherFxLod;

    /// <summary>The nearest level at or below <paramref name="lod"/> (clamped to 0..2) that has a template path; -1 when none has.</summary>
    public int GetNearestLod(int lod)
    {
        for (int i = Math.Clamp(lod, 0, LevelCount - 1); i >= 0; i--)
            if (i < lodPathList.Count && !string.IsNullOrEmpty(lodPathList[i])) return i;
        return -1;
    }

    /// <summary>Another player's effect shows no more detail than the level's limit for other players.</summary>
    public int GetLimitLod(int lod)
    {
        int max = OtherPlayerFxMaxLod;
        return GetFxEntityType(fxInfo) == FxEntityType.OtherAvatar && lod < max ? max : lod;
    }
}
