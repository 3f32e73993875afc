using Engine;
using Game.Config;
using Game.Core;
using Game.Render;
using Game.Util;
using Game.World;

namespace Game.Tools;

// The GM console's show and hide switches over groups of scene objects, post-processing and the render scale.
public sealed partial class GMSceneObjectSwither
{
    /// <summary>The one switcher, made on first use and kept for the whole run.</summary>
    public static GMSceneObjectSwither Instance => s_instance ??= new GMSceneObjectSwither();

    private static GMSceneObjectSwither? s_instance;

    /// <summary>The renderers each keyed switch turned off, under the key that turned them off (one map for all four).</summary>
    public readonly Dictionary<string, List<Renderer>> hidedRenderers = new(StringComparer.Ordinal);
    public readonly List<Renderer> hideParticles = new();
    public readonly List<Behaviour> hideReflectWaters = new();
    public bool showReflectWaters = true;
    public bool showParticles = true;
    public bool showPostprocess = true;
    public int curResolutionStep = 3;

    /// <summary>Hides or restores every renderer under the live components of the script class of that name.</summary>
    public bool SetScriptObjectVisible(string tag)
    {
        var type = TypeDirectory.Find(tag);
        if (type == null) return false;
        return Toggle(tag, () =>
        {
            var found = new List<Renderer>();
            var seen = new HashSet<SceneObject>();
            foreach (var c in SceneObject.FindAllOfType<Behaviour>())
            {
                // The engine's own components are built in, not scripts: they hide nothing.
                if (c.GetType().Assembly == typeof(Behaviour).Assembly) continue;
                if (!type.IsInstanceOfType(c) || !seen.Add(c.Object)) continue;
                RenderersUnder(c.Object, found);
            }
            return found;
        });
    }

    /// <summary>Hides or restores the streamed items whose asset path holds the text.</summary>
    public bool SetSceneObjectVisible(string tag) => Toggle(tag, () =>
    {
        var found = new List<Renderer>();
        foreach (var manager in SceneObject.FindAllOfType<SmoothLoadManager>())
        {
            foreach (var item in manager.GetAllItems())
            {
                if (item.Path == null || !item.Path.Contains(tag, StringComparison.Ordinal)) continue;
                if (item.Instance is SceneObject obj && IsAlive(obj) && obj.ActiveInTree) RenderersUnder(obj, found);
            }
        }
        return found;
    });

    /// <summary>Hides or restores every live renderer the filter picks.</summary>
    public bool SetRendererVisible(string tag, Func<Renderer, bool> filter) => Toggle(tag, () =>
    {
        var found = new List<Renderer>();
        foreach (var r in SceneObject.FindAllOfType<Renderer>())
        {
            // A renderer is taken as found on its object: the object's first one.
            if (ReferenceEquals(r.Object.Get<Renderer>(), r) && filter(r)) found.Add(r);
        }
        return found;
    });

    public bool SetTerrainVisible() =>
        SetRendererVisible("terrain", r => r.Object.Name.Contains("_terrain_", StringComparison.Ordinal));

    /// <summary>Hides or restores every live renderer with a material of that render type.</summary>
    public bool SetMaterialVisible(string tag) => Toggle(tag, () =>
    {
        var found = new List<Renderer>();
        foreach (var r in SceneObject.FindAllOfType<Renderer>())
        {
            foreach (var m in r.SharedMaterials)
            {
                if (!EngineObject.IsAlive(m)) continue;
                if (RenderTypeOf(m) == tag) found.Add(r);
                break;
            }
        }
        return found;
    });

    public bool SetParticleVisible()
    {
        if (showParticles)
        {
            foreach (var ps in SceneObject.FindAllOfType<ParticleSystem>())
            {
                if (ps.Object.Get<Renderer>() is { Enabled: true } r)
                {
                    r.Enabled = false;
                    hideParticles.Add(r);
                }
            }
            showParticles = false;
            return true;
        }
        foreach (var r in hideParticles)
            if (IsAlive(r)) r.Enabled = true;
        hideParticles.Clear();
        showParticles = true;
        return false;
    }

    public bool SetReflectWatersVisible()
    {
        if (showReflectWaters)
        {
            var waterType = TypeDirectory.Find("Water");
            if (waterType != null)
            {
                foreach (var b in SceneObject.FindAllOfType<Behaviour>())
                {
                    if (!b.Enabled || !waterType.IsInstanceOfType(b)) continue;
                    b.Enabled = false;
                    hideReflectWaters.Add(b);
                }
            }
            showReflectWaters = false;
            return true;
        }
        foreach (var w in hideReflectWaters)
            if (IsAlive(w)) w.Enabled = true;
        hideReflectWaters.Clear();
        showReflectWaters = true;
        return false;
    }

    /// <summary>Flips the vegetation instancing manager, which draws the grass; its new enabled state.</summary>
    public bool SetGrassVisible()
    {
        var mgr = GPUInstancingMgr.Instance;
        if (!EngineObject.IsAlive(mgr))
        {
            Log.Warning("GM: no vegetation instancing manager to switch.");
            return false;
        }
        mgr.Enabled = !mgr.Enabled;
        return mgr.Enabled;
    }

    public bool SetPostProcessingActive()
    {
        showPostprocess = !showPostprocess;
        EventMgr.Instance.SendEvent(EventDef.EVENT_POSTPROCESS_ENABLE, [showPostprocess]);
        return showPostprocess;
    }

    /// <summary>Steps the render scale through 0.25, 0.5, 0.75 and 1; the scale as text.</summary>
    public string SetResolution()
    {
        curResolutionStep++;
        float scale = ((curResolutionStep % 4 + 4) % 4 + 1) * 0.25f;
        PerformanceLevelManager.Instance.SetScreenScale(scale);
        return scale.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    // A key hides on its first use and restores on its next, whichever keyed switch uses it.
    private bool Toggle(string key, Func<List<Renderer>> select)
    {
        if (hidedRenderers.Remove(key, out var hidden))
        {
            foreach (var r in hidden)
                if (IsAlive(r)) r.Enabled = true;
            return false;
        }
        var list = new List<Renderer>();
        foreach (var r in select())
        {
            if (!r.Enabled) continue;
            r.Enabled = false;
            list.Add(r);
        }
        hidedRenderers[key] = list;
        return true;
    }

    private static void RenderersUnder(SceneObject obj, List<Renderer> into) => obj.FindAllInTree(into, includeInactive: false);

    /// <summary>
    /// Our shaders carry no tags, so the render type a material's shader would declare is read from its queue as
    /// the engine sorts it: transparent from 3000, cut-out from 2450, opaque below.
    /// </summary>
    public static string RenderTypeOf(Material m) => m.RenderQueue >= 3000 ? "Transparent" : m.RenderQueue >= 2450 ? "TransparentCutout" : "Opaque";

    private static bool IsAlive(object? o) => EngineObject.IsAlive(o);
}
