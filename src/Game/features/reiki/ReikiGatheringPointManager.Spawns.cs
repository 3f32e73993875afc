/*
 * Turns wanted points into scene objects and takes them away again. A decoy comes from the idle
 * pool or from the SpawnPoint coroutine and is listed by PlaceDecoy; a road mark is copied from a
 * template once its load calls back. Since both may end long after they were asked for, a load
 * flag marks each point under way and must be cleared on success and failure alike. The exist
 * flags, kept by the refreshes, then decide whether the new object is listed or removed.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Nimbrel.PostProcess;
using Game.Resources;
using Game.Util;

namespace Game.Features;

// The decoys' spawns, the road marks' loads and the removal of both.
public sealed partial class ReikiGatheringPointManager
{
    /// <summary>The template path of a point's model by its `NPC_lingqiPoint` row; replaceable for tests.</summary>
    public static Func<int, string?> PointTemplatePath { get; set; } = static entityId =>
    {
        try
        {
            // A missing row and an unavailable table both give null, which AddCamouflagePoint
            // handles as a failed spawn.
            var (row, found) = ConfigDataMP.GetNPC_lingqiPoint((uint)entityId);
            return found ? row.m_resource : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    };

    /// <summary>The asset path of the road mark: the effect named by the sheet's "guangzhuFxID"; replaceable for tests.</summary>
    public static Func<string?> RoadMarkPath { get; set; } = static () =>
    {
        try
        {
            var (row, found) = ConfigDataMP.Getfx_fx(MyUtils.Config.GetSheetUint("plunder_set", "guangzhuFxID"));
            return found ? row.m_fileName : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    };

    /// <summary>Starts the asynchronous load of a template; replaceable for tests.</summary>
    public static Func<string, AsyncLoadCallback, AsyncLoadResult> LoadTemplate { get; set; } =
        static (path, done) => ResLoad.AsyncLoadAsset(path, typeof(ObjectTemplate), null, done);

    /// <summary>
    /// Expects the point's load flag to be set already; each way out of here ends in SpawnFailed,
    /// PlaceDecoy or OnPointSpawned, which clear it.
    /// </summary>
    private void AddCamouflagePoint(ReikiPointData pointData, bool isXsPoint)
    {
        var path = PointTemplatePath(pointData.entityId);
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning($"spirit points: point {pointData.id} (row {pointData.entityId}) has no model; it is tried again at the next refresh");
            SpawnFailed(pointData, isXsPoint);
            return;
        }
        // The newbie point never takes a pooled decoy, and OnPointSpawned records no path for it,
        // so it does not enter the pool either.
        if (!isXsPoint && TakeIdleDecoy(path) is { } idle)
        {
            idle.Object.Activate(true);
            PlaceDecoy(idle, pointData);
            return;
        }
        StartRoutine(SpawnPoint(path, pointData, isXsPoint));
    }

    /// <summary>
    /// Pops until a living decoy turns up. Dead ones lose their path entry, while the one returned
    /// keeps it so that RemoveDecoy can pool it again.
    /// </summary>
    private ViewReikiPoint? TakeIdleDecoy(string path)
    {
        if (!m_idleDecoys.TryGetValue(path, out var idle)) return null;
        while (idle.Count > 0)
        {
            var view = idle.Pop();
            m_idleDecoyCount--;
            if (IsAlive(view) && IsAlive(view.Object)) return view;
            m_decoyPaths.Remove(view);
        }
        return null;
    }

    /// <summary>
    /// Clearing every path also affects decoys still in use: without a path, RemoveDecoy despawns
    /// them instead of pooling them.
    /// </summary>
    private void DropIdleDecoys()
    {
        foreach (var idle in m_idleDecoys.Values)
            while (idle.Count > 0) RemovePoint(idle.Pop());
        m_idleDecoyCount = 0;
        m_decoyPaths.Clear();
    }

    // A decoy that leaves is switched off and kept for the next decoy of its template while the pool has room.
    private void RemoveDecoy(ViewReikiPoint view)
    {
        if (view == null || !IsAlive(view) || !IsAlive(view.Object))
        {
            // A dead view must still leave m_decoyPaths, or the dictionary would hold on to it.
            if (view != null) m_decoyPaths.Remove(view);
            return;
        }
        // The count covers the idle decoys of all templates together, so DecoyPoolSize is a shared
        // limit and not one per path.
        if (m_idleDecoyCount < DecoyPoolSize && !m_destroyed && m_decoyPaths.TryGetValue(view, out var path))
        {
            view.Object.Activate(false);
            if (!m_idleDecoys.TryGetValue(path, out var idle)) m_idleDecoys[path] = idle = new Stack<ViewReikiPoint>();
            idle.Push(view);
            m_idleDecoyCount++;
            return;
        }
        m_decoyPaths.Remove(view);
        RemovePoint(view);
    }

    // The pool's spawn gives no word of a failure: a spawn that ends without its object, or has none after the
    // time-out, lets the point go so that a later refresh tries it again.
    private IEnumerator SpawnPoint(string path, ReikiPointData pointData, bool isXsPoint)
    {
        Transform? spawned = null;
        // The object arrives through the callback, which sets the local that the loop below
        // watches.
        var spawn = ObjectPoolManager.Instance.SpawnAsync(path, pointData.position, Quaternion.Identity, root?.Transform,
            ObjectPoolManager.PoolType.NoPool, null, t => spawned = t, -1);
        double started = GameTime.RealSinceStartup;
        while (spawned == null)
        {
            bool more;
            // The inner routine is stepped by hand so that its exceptions can be caught; C# allows
            // no yield return inside a try with a catch, hence the yield further down.
            try
            {
                more = spawn.MoveNext();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"spirit points: the spawn of point {pointData.id} failed");
                more = false;
            }
            // Checked before the failure test, because the last step may both deliver the object
            // and end the routine.
            if (spawned != null) break;
            if (!more || GameTime.RealSinceStartup - started > SpawnTimeOut)
            {
                Log.Warning($"spirit points: point {pointData.id} did not spawn from \"{path}\"; it is tried again at the next refresh");
                SpawnFailed(pointData, isXsPoint);
                yield break;
            }
            // Passes on what the inner routine yields, so its waits are kept.
            yield return spawn.Current;
        }
        OnPointSpawned(spawned, path, pointData, isXsPoint);
    }

    /// <summary>
    /// Clearing the flag is what allows a refresh to ask for the point again.
    /// </summary>
    private void SpawnFailed(ReikiPointData pointData, bool isXsPoint)
    {
        if (isXsPoint) xsReikiPointLoadFlag = false;
        else camouflagePointLoadFlag.Remove(pointData.id);
    }

    private void OnPointSpawned(Transform spawned, string path, ReikiPointData pointData, bool isXsPoint)
    {
        var obj = spawned.Object;
        var view = obj.AddComponentBrandNew<ViewReikiPoint>()!;
        MyUtils.SetLayer(obj, PointLayer);
        if (isXsPoint)
        {
            view.Init(pointData);
            xsReikiPointLoadFlag = false;
            // The player may have left the newbie map during the spawn; the object is then removed
            // without being stored.
            if (!xsReikiPointExistFlag) RemovePoint(view);
            else xsReikiPoint = view;
            return;
        }
        // Recorded before placing, since PlaceDecoy may queue the view for removal at once and
        // RemoveDecoy needs the path to pool it.
        m_decoyPaths[view] = path;
        PlaceDecoy(view, pointData);
    }

    // A decoy, new or taken from the pool, takes its point and is listed under its chunk, or goes when no longer wanted.
    private void PlaceDecoy(ViewReikiPoint view, ReikiPointData pointData)
    {
        view.Init(pointData);
        // Cleared before the wanted test, so the id is free again whether the decoy is listed or
        // not.
        camouflagePointLoadFlag.Remove(pointData.id);
        if (!camouflagePointExistFlag.ContainsKey(pointData.id))
        {
            removeCamouflagePointQueue.Enqueue(view);
            return;
        }
        // The y of posIndex takes the place of z in the chunk key, so point (3, 7) is listed under
        // x = 3, z = 7.
        var key = (pointData.posIndex.x, pointData.posIndex.y);
        if (!camouflagePoints.TryGetValue(key, out var list)) camouflagePoints[key] = list = RentPointList();
        list.Add(view);
    }

    /// <summary>
    /// Like AddCamouflagePoint, relies on the caller having set the load flag; MarkFailed or
    /// OnRoadMarkLoaded clears it.
    /// </summary>
    private void AddRoadMark(ReikiPointData pointData, bool isXsRoadMark)
    {
        var path = RoadMarkPath();
        if (string.IsNullOrEmpty(path))
        {
            Log.Warning($"spirit points: the road mark has no effect asset; point {pointData.id} gets none until the next refresh");
            MarkFailed(pointData, isXsRoadMark);
            return;
        }
        LoadTemplate(path, (result, _) => OnRoadMarkLoaded(result, pointData, isXsRoadMark));
    }

    private void MarkFailed(ReikiPointData pointData, bool isXsRoadMark)
    {
        if (isXsRoadMark) xsRoadMarkLoadFlag = false;
        else roadMarkLoadFlag.Remove(pointData.id);
    }

    private void OnRoadMarkLoaded(AsyncLoadResult? result, ReikiPointData pointData, bool isXsRoadMark)
    {
        // The callback can come after the manager is gone; nothing is copied then.
        if (m_destroyed || !IsAlive(this)) return;
        var asset = result?.m_oAssetObject;
        bool usable = asset switch
        {
            SceneObject o => IsAlive(o),
            Transform t => IsAlive(t),
            ObjectTemplate => true,
            _ => false,
        };
        // The null-forgiving result is sound here: a null result gives a null asset, which is not
        // usable, so the right side is not evaluated.
        if (!usable || string.IsNullOrEmpty(result!.m_strAssetName))
        {
            Log.Warning($"spirit points: the road mark of point {pointData.id} did not load; it is tried again at the next refresh");
            MarkFailed(pointData, isXsRoadMark);
            return;
        }
        SceneObject copy;
        try
        {
            // The asset may be an object, a transform or a template, and each has its own way of
            // being copied.
            copy = asset switch
            {
                SceneObject o => MyUtils.Instantiate(o),
                Transform t => MyUtils.Instantiate(t.Object),
                _ => SceneObject.Instantiate((ObjectTemplate)asset!),
            };
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"spirit points: the road mark of point {pointData.id} cannot be copied");
            MarkFailed(pointData, isXsRoadMark);
            return;
        }
        // RefreshRoadMark parses this name to find the mark's point, so it must stay the plain id
        // in invariant digits.
        copy.Name = pointData.id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (root != null && IsAlive(root)) copy.Transform.SetParent(root.Transform, true);
        // Set after the parent, so the mark ends at the point's position whatever parenting did to
        // it.
        copy.Transform.Position = pointData.position;
        if (isXsRoadMark)
        {
            xsRoadMarkLoadFlag = false;
            if (xsRoadMarkExistFlag) xsRoadMark = copy;
            else DestroyMark(copy);
        }
        else
        {
            roadMarkLoadFlag.Remove(pointData.id);
            // If a refresh dropped the id during the load, the copy goes straight to the removal
            // queue and is not listed.
            if (roadMarkExistFlag.ContainsKey(pointData.id))
            {
                var key = (pointData.posIndex.x, pointData.posIndex.y);
                if (!roadMarks.TryGetValue(key, out var list)) roadMarks[key] = list = RentMarkList();
                list.Add(copy);
            }
            else removeRoadMarkQueue.Enqueue(copy);
        }
        ColourRoadMark(copy);
    }

    // Hawk-eye vision draws the mark in its own colour.
    private void ColourRoadMark(SceneObject copy)
    {
        // Both renderer lists are shared fields used as scratch; they are emptied again so that
        // they keep no renderers of destroyed marks.
        roadMarkRenderers.Clear();
        if (!IsAlive(copy)) return;
        copy.FindAllInTree(tempRenderers, true);
        roadMarkRenderers.AddRange(tempRenderers);
        tempRenderers.Clear();
        var block = new PropertyBlock();
        foreach (var r in roadMarkRenderers)
        {
            block.Clear();
            // The renderer's present values are read first, so that writing the block back changes
            // only the hawk-eye ratio.
            r.GetPropertyBlock(block);
            block.SetFloat(PostProcessManager.HawkEyeColorRatioProp, 1);
            r.SetPropertyBlock(block);
        }
        roadMarkRenderers.Clear();
    }

    /// <summary>
    /// Despawns with the same NoPool type that SpawnPoint used; reuse is handled by m_idleDecoys
    /// instead. Dead views are skipped, so a stale reference does no harm.
    /// </summary>
    private static void RemovePoint(ViewReikiPoint view)
    {
        if (view == null || !IsAlive(view)) return;
        if (IsAlive(view.Object)) ObjectPoolManager.Instance.Despawn(view.Transform, ObjectPoolManager.PoolType.NoPool);
    }

    private static void DestroyMark(SceneObject mark)
    {
        if (mark != null && IsAlive(mark)) Destroy(mark);
    }
}
