using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Util;

namespace Game.Features;

/// <summary>
/// The player's fishing agent: once a second it decides whether the player may fish here (inside a fishing area
/// with water in reach) and announces every change of that verdict. The water search casts rays from high above
/// the player towards points on circles round it, the far circles first, and counts a ray only when the first thing
/// it meets is water.
/// </summary>
public sealed class FishAgent : Behaviour
{
    public const float DefaultRadiusMin = 2, DefaultRadiusMax = 10, DefaultRadiusDensity = 0.2f, DefaultAngleDensity = 30, DefaultLength = 75;
    public static readonly Vector3 DefaultOriginOffset = new(0, 50, 2.55f);

    public HashSet<FishTrigger> waters = new();
    public HashSet<int> fishAbleArea = new();
    public float findRadiusMin = DefaultRadiusMin;
    public float findRadiusMax = DefaultRadiusMax;
    public float findRadiusDensity = DefaultRadiusDensity;
    public float findAngleDensity = DefaultAngleDensity;
    public Vector3 findOriginOffset = DefaultOriginOffset;
    public float findLength = DefaultLength;
    public int layer;
    public int waterLayer;
    public int fishLayer;
    private bool m_fishAble;
    private TimerItem? m_timer;

    /// <summary>The current verdict.</summary>
    public bool FishAble => m_fishAble;

    /// <summary>The fishing areas' area ids, by default from `fishing_areas`; replaceable for tests.</summary>
    public static Func<IEnumerable<int>> FishingAreaIds { get; set; } = DefaultAreaIds;

    /// <summary>The search settings sheet, none when it cannot be read; replaceable for tests.</summary>
    public static Func<fishing_setting?> Settings { get; set; } = static () =>
    {
        try { return ConfigDataMP.Getfishing_setting(); }
        catch (ConfigTableUnavailableException) { return null; }
    };

    private static IEnumerable<int> DefaultAreaIds()
    {
        fishing_areas? table;
        try { table = ConfigDataMP.fishing_areas; }
        catch (ConfigTableUnavailableException ex)
        {
            Log.Error($"fishing: the fishing areas cannot be read ({ex.Message}); nowhere is a fishing area");
            yield break;
        }
        if (table?.m_items == null) yield break;
        foreach (var row in table.m_items.Values)
        {
            if (row?.m_areaID == null) continue;
            foreach (int id in row.m_areaID) yield return id;
        }
    }

    protected override void OnAwake()
    {
        layer = (1 << (int)LayerName.Water) | (1 << (int)LayerName.Ground);
        waterLayer = (int)LayerName.Water;
        ReadSettings(Settings());
        if (TimerManager.Instance is { } timers) m_timer = timers.RegistLoopTimer(this, 0, 1, -1, _ => UpdateFishAble(), null);
        else Log.Warning("fishing: there is no timer manager; the fishing check does not run");
    }

    /// <summary>Takes the search values of the sheet; a step that is not positive keeps its default, so the search always ends.</summary>
    public void ReadSettings(fishing_setting? set)
    {
        if (set == null) return;
        findRadiusMin = set.GetfloatVal(fishing_setting.float_findRadiusMin);
        findRadiusMax = set.GetfloatVal(fishing_setting.float_findRadiusMax);
        findRadiusDensity = Step(set.GetfloatVal(fishing_setting.float_findRadiusDensity), DefaultRadiusDensity, "findRadiusDensity");
        findAngleDensity = Step(set.GetfloatVal(fishing_setting.float_findAngleDensity), DefaultAngleDensity, "findAngleDensity");
        findLength = set.GetfloatVal(fishing_setting.float_findLength);
        if (set.GetfloatarrayVal(fishing_setting.floatarray_findOriginOffset) is { Length: >= 3 } o) findOriginOffset = new Vector3(o[0], o[1], o[2]);
    }

    private static float Step(float value, float fallback, string key)
    {
        if (value > 0 && float.IsFinite(value)) return value;
        Log.Warning($"fishing: the setting \"{key}\" is {value}; the search steps by {fallback}");
        return fallback;
    }

    protected override void OnStart()
    {
        fishLayer = (int)LayerName.FishTrigger;
        Object.Layer = fishLayer;
        foreach (int id in FishingAreaIds()) fishAbleArea.Add(id);
    }

    protected override void OnDestroyed()
    {
        if (m_timer != null) TimerManager.Instance?.UnRegistTimer(m_timer);
        m_timer = null;
    }

    /// <summary>The once-a-second check: the verdict follows the area and the water, and a change is announced.</summary>
    public void UpdateFishAble()
    {
        bool candidate = false;
        var views = ViewEntityManager.Instance;
        if (views?.Player is { } player && IsAlive(player) && FeaturePlayer.Entity() != null)
        {
            if (FishManager.Instance is { } manager && IsAlive(manager))
                candidate = fishAbleArea.Contains(manager.GetAreaId(player.Transform.Position, null));
        }
        if (candidate == m_fishAble) return;
        if (candidate)
        {
            var point = Vector3.Zero;
            if (!FindFishPoint(ref point)) return;
            m_fishAble = true;
        }
        else m_fishAble = false;
        Log.Info($"fishing: fishable {m_fishAble}");
        EventMgr.Instance.SendEvent(EventDef.EVENT_FISHABLE_CHANGE, [m_fishAble]);
    }

    /// <summary>The water search: true with the first water point found, else false with (0, 0, 0).</summary>
    public bool FindFishPoint(ref Vector3 point)
    {
        float radiusStep = findRadiusDensity > 0 ? findRadiusDensity : DefaultRadiusDensity;
        float angleStep = findAngleDensity > 0 ? findAngleDensity : DefaultAngleDensity;
        float angle = 0;
        do
        {
            // Counted steps: a float sum drifts and would drop the nearest circle.
            int circles = (int)MathF.Floor((findRadiusMax - findRadiusMin) / radiusStep + 1e-4f);
            for (int i = 0; i <= circles; i++)
            {
                float radius = findRadiusMax - i * radiusStep;
                if (RaycastWater(angle, radius, out point)) return true;
                if (RaycastWater(angle, -radius, out point)) return true;
            }
            angle += angleStep;
        }
        while (angle < 180);
        point = Vector3.Zero;
        return false;
    }

    /// <summary>One ray towards the point <paramref name="radius"/> units along the facing turned by <paramref name="angle"/> degrees.</summary>
    public bool RaycastWater(float angle, float radius, out Vector3 point)
    {
        point = Vector3.Zero;
        var dir = Vector3.Transform(Transform.Forward, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathF.PI / 180f));
        var target = Transform.Position + dir * radius;
        var origin = Transform.LocalToWorldPoint(findOriginOffset);
        if (!Physics.CastRay(new Ray(origin, target - origin), out var hit, findLength, layer, QueryTriggerInteraction.Ignore)) return false;
        if (hit.Object is not { } obj || obj.Layer != waterLayer) return false;
        point = hit.Point;
        return true;
    }
}
