/*
 * Runs the level-up cut-scene from one LoadTemplate call, which reads the rows of the new level
 * and the level below, sets the stage, then starts two model loads and an optional effect. Each
 * model comes back through OnWhaleLoaded, which scales and turns it and binds its animator to a
 * track. The two callbacks meet in curLoadNumber, so they may finish in either order, and the one
 * that reaches needLoadNumber starts the director. From OnAwake to OnDestroyed the player's own
 * whale view is hidden and a shared flag marks the cut-scene as playing.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Render;
using Game.Resources;
using Game.Ui;

namespace Game.Audio;

/// <summary>
/// Stages the cut-scene of the player's whale reaching a new level: the staging point of the level's row places
/// the camera centre, the two whale roots and the effect root; the old and the new whale load under their roots
/// and take the director's first and second animation tracks; the director plays once both have loaded.
/// </summary>
public sealed class WhaleCinemaHelpTool : TemplateReference
{
    public const uint StagingMap = 6002;

    public Transform? m_cameraCenterTran;
    public Transform? m_cameraTran;
    public Transform? m_oldWhaleRoot;
    public Transform? m_newWhaleRoot;
    public Transform? m_effectRoot;
    /// <summary>
    /// Set when loading begins, not when it ends; curLoadNumber tells how many models have arrived.
    /// </summary>
    public bool isLoaded;
    public int curLoadNumber;
    public int needLoadNumber = 2;
    /// <summary>
    /// Zero means unset here and in testKunLevel: the row's camera distance and the player's whale
    /// level are then used.
    /// </summary>
    public float testDistance;
    public uint testKunLevel;

    /// <summary>One whale model to load: where it goes and which track it drives.</summary>
    public sealed class loadTemplateInfo
    {
        public int loadType;
        public uint kunLevel;
        public Transform? m_parent;
        public string posId = "";
        public TimelinePlayer? m_director;
        public Track? directorKey;
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        DataUserInfoManager.Instance.isPlayingWhaleBreakCinema = true;
        SetWhaleShown(false);
    }

    protected override void OnDestroyed()
    {
        DataUserInfoManager.Instance.isPlayingWhaleBreakCinema = false;
        SetWhaleShown(true);
    }

    /// <summary>
    /// Both the manager and the whale view may be missing or destroyed, notably during teardown,
    /// and then nothing is changed.
    /// </summary>
    private static void SetWhaleShown(bool shown)
    {
        var whale = ViewEntityManager.Instance is { } em ? em.GetWhaleViewEntity() : null;
        if (whale != null && IsAlive(whale)) whale.Object.Activate(shown);
    }

    public override void LoadTemplate(bool isForce)
    {
        if (isLoaded) return;
        var player = ViewEntityManager.Instance is { } em ? em.PlayerEntity : null;
        // Returning before isLoaded is set leaves a later call free to try again once the player
        // exists.
        if (player == null) return;
        isLoaded = true;
        var director = Object.Get<TimelinePlayer>();
        Track? oldTrack = null, newTrack = null;
        if (director != null)
        {
            // The director is held still until the models are bound, since OnWhaleLoaded is what
            // starts it.
            director.Stop();
            foreach (var t in director.Asset?.Tracks ?? [])
            {
                if (t is not AnimationTrack) continue;
                if (oldTrack == null) oldTrack = t;
                else
                {
                    newTrack = t;
                    break;
                }
            }
        }
        uint level = testKunLevel != 0 ? testKunLevel : player.homeWhaleLevel;
        var (oldRow, _) = Row(level - 1);
        // Row hands back a row even when it fails, so staging goes on with default values; the
        // missing model path then stops the load further down.
        var (row, found) = Row(level);
        if (!found) Log.Warning($"whale cut-scene: no whale row for level {level}");
        MapEntity? point = null;
        try
        {
            point = ConfigDataMPMap.Instance.GetMapEntity(StagingMap, (int)row.m_kunkunPost);
        }
        catch (Exception ex)
        {
            Log.Warning($"whale cut-scene: the staging point {row.m_kunkunPost} cannot be read ({ex.Message})");
        }
        // Without a staging point the roots keep the positions they already have.
        if (point != null)
            foreach (var t in new[] { m_cameraCenterTran, m_oldWhaleRoot, m_newWhaleRoot, m_effectRoot })
                if (t != null) t.Position = point.Position;
        float distance = testDistance != 0 ? testDistance : row.m_cameraDistance;
        if (m_cameraTran != null && m_cameraCenterTran != null)
        {
            // Measured after the centre has moved, so the camera keeps its present direction from
            // the centre and only its distance changes: 3 units away with a distance of 8 ends 8
            // units away on the same line. A zero offset has no direction to normalise and is left
            // alone.
            var toCamera = m_cameraTran.Position - m_cameraCenterTran.Position;
            if (toCamera.LengthSquared() > 0) m_cameraTran.Position = m_cameraCenterTran.Position + Vector3.Normalize(toCamera) * distance;
        }
        string posId = row.m_kunkunPost.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Load(oldRow, new loadTemplateInfo { kunLevel = level - 1, m_parent = m_oldWhaleRoot, posId = posId, m_director = director, directorKey = oldTrack });
        Load(row, new loadTemplateInfo { kunLevel = level, m_parent = m_newWhaleRoot, posId = posId, m_director = director, directorKey = newTrack });
        if (!string.IsNullOrEmpty(row.m_tupoEF) && m_effectRoot != null)
        {
            float scale = row.m_kunScale * row.m_jinjieEFScale;
            // The effect does not count towards needLoadNumber, so the director may start before
            // it appears. Its scale is the product of both factors, for example 2 and 1.5 give 3.
            EffectManager.Instance.CreateFxTranByIDAsyncOfPoolType(row.m_tupoEF, Vector3.Zero, Vector3.Zero, m_effectRoot,
                ObjectPoolManager.PoolType.NoPool, fx =>
                {
                    fx.LocalPosition = Vector3.Zero;
                    fx.LocalScale = Vector3.One * scale;
                });
        }
    }

    private static (kunkun_feedKun row, bool found) Row(uint level)
    {
        try
        {
            return ConfigDataMP.Getkunkun_feedKun(level);
        }
        catch (Exception ex)
        {
            Log.Warning($"whale cut-scene: the whale table is not available ({ex.Message})");
            return (new kunkun_feedKun(), false);
        }
    }

    private void Load(kunkun_feedKun row, loadTemplateInfo info)
    {
        string? path = null;
        try
        {
            path = ConfigDataMP.GetmodelRes_monsterRes(row.m_kunName).record.m_resourcePath;
        }
        catch (Exception ex)
        {
            Log.Warning($"whale cut-scene: the model table is not available ({ex.Message})");
        }
        // A whale without a path never raises curLoadNumber, so with two needed the director stays
        // stopped even if the other whale loads.
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning($"whale cut-scene: no model for the whale of level {info.kunLevel}; the cut-scene is not played");
            return;
        }
        ResLoad.AsyncLoadAsset(path, typeof(SceneObject), info, (result, _) => OnWhaleLoaded(result, info));
    }

    private void OnWhaleLoaded(AsyncLoadResult result, loadTemplateInfo info)
    {
        // The load ends later, when this object may already be destroyed; nothing must be
        // instantiated then.
        if (!IsAlive(this) || Object == null || !IsAlive(Object)) return;
        var model = result.m_oAssetObject switch
        {
            ObjectTemplate t => SceneObject.Instantiate(t, info.m_parent),
            SceneObject o => SceneObject.Instantiate(o, info.m_parent),
            _ => null,
        };
        if (model == null) return;
        float scale = Row(info.kunLevel).row.m_kunScale;
        model.Transform.LocalScale = new Vector3(scale, scale, scale);
        float yaw = 0;
        try
        {
            if (int.TryParse(info.posId, out int id) && ConfigDataMPMap.Instance.GetMapEntity(StagingMap, id) is { } point) yaw = point.Dir;
        }
        catch (Exception ex)
        {
            Log.Warning($"whale cut-scene: the staging point cannot be read ({ex.Message})");
        }
        model.Transform.EulerAngles = new Vector3(0, yaw, 0);
        // A missing track or animator skips only the binding; the model still counts as loaded.
        if (info.loadType == 0 && info.m_director != null && info.directorKey != null && model.FindInTree<Animator>(true) is { } animator)
            info.m_director.SetBinding(info.directorKey, animator);
        if (++curLoadNumber >= needLoadNumber && info.m_director != null)
        {
            // Rebuild comes after both bindings and before Play, so that the graph which plays
            // contains the animators just bound.
            info.m_director.Rebuild();
            info.m_director.Play();
        }
    }
}
