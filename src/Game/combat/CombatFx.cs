using Engine;
using Game.Config;
using Game.Entity;
using Game.Resources;

namespace Game.Combat;

/// <summary>
/// The effect requests of combat (rings, marks, auras). An id's "fx_fx" row names the template to make; an id
/// without a row or whose template cannot be loaded still gets one empty object named after it, so that
/// placement, scale and parking keep their state.
/// </summary>
public static class CombatFx
{
    private static readonly HashSet<int> s_warned = new();

    /// <summary>Asks for effect <c>id</c> owned by a view; the callback gets the delivered objects, or null.</summary>
    public static Action<int, ViewEntity, Action<List<SceneObject>?>> Request { get; set; } = DefaultRequest;

    /// <summary>Returns an effect object to its owner's pool.</summary>
    public static Action<ViewEntity, SceneObject> Despawn { get; set; } = static (_, obj) => EngineObject.Destroy(obj);

    public static void DefaultRequest(int id, ViewEntity owner, Action<List<SceneObject>?> arrived)
    {
        if (id <= 0) { arrived(null); return; }
        arrived([Make(id)]);
    }

    private static SceneObject Make(int id)
    {
        string? path = null;
        try
        {
            if (ConfigDataMP.fx_fxs?.m_items.TryGetValue((uint)id, out var row) == true) path = row.m_fileName;
        }
        catch (Exception ex) { Warn(id, $"its table row cannot be read ({ex.Message})"); }
        if (string.IsNullOrEmpty(path)) return new SceneObject($"fx_{id}");
        if (ResLoad.LoadResources(path, typeof(ObjectTemplate)) is ObjectTemplate template)
        {
            var obj = SceneObject.Instantiate(template);
            obj.Name = $"fx_{id}";
            return obj;
        }
        Warn(id, $"\"{path}\" cannot be loaded");
        return new SceneObject($"fx_{id}");
    }

    private static void Warn(int id, string why)
    {
        lock (s_warned)
            if (!s_warned.Add(id)) return;
        Log.Warning($"effect {id}: {why}; an empty object stands in");
    }
}
