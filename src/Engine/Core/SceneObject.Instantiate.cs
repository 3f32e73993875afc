using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

// Copying an object and its subtree, with its serialized fields and the references within the copy remapped.
public sealed partial class SceneObject
{
    /// <summary>Copies <paramref name="template"/> and its subtree as a new root of the active scene, keeping its pose.</summary>
    public static SceneObject Instantiate(SceneObject template) => Instantiate(template, null, worldStays: true);

    /// <summary>
    /// Copies <paramref name="template"/> under <paramref name="parent"/>. With <paramref name="worldStays"/> the copy
    /// keeps the template's world pose, otherwise its local pose. The whole copy wakes, parents first, before any of it
    /// is enabled; the root is named "&lt;name&gt;(Clone)".
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Engine.Transform? parent, bool worldStays = false)
    {
        var copy = CloneInactive(template, parent, out _);
        var t = copy.m_transform;
        if (worldStays)
        {
            t.Position = template.m_transform.Position;
            t.Rotation = template.m_transform.Rotation;
        }
        return Finish(copy, template.m_selfActive);
    }

    /// <summary>Copies <paramref name="template"/> at a world position and rotation, optionally under a parent.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Engine.Transform? parent = null)
    {
        var copy = CloneInactive(template, parent, out _);
        copy.m_transform.Position = position;
        copy.m_transform.Rotation = rotation;
        return Finish(copy, template.m_selfActive);
    }

    /// <summary>Copies the object of <paramref name="component"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Engine.Transform? parent = null, bool worldStays = false) where T : Component
    {
        var template = component.Object;
        var copy = CloneInactive(template, parent, out var map);
        if (worldStays)
        {
            copy.m_transform.Position = template.m_transform.Position;
            copy.m_transform.Rotation = template.m_transform.Rotation;
        }
        Finish(copy, template.m_selfActive);
        return (T)map[component];
    }

    private static SceneObject Finish(SceneObject copy, bool active)
    {
        if (active) copy.Activate(true);
        return copy;
    }

    private static SceneObject CloneInactive(SceneObject template, Engine.Transform? parent, out Dictionary<EngineObject, EngineObject> map)
    {
        template.ThrowIfDestroyed();
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = new SceneObject(template.RawName + "(Clone)", parent, template.m_transform.NewOfSameKind());
        root.m_selfActive = false; // built switched off so that nothing wakes before the copy is complete
        root.m_activeInTree = false;
        CopyNode(template, root, map);
        var pairs = new List<(Component, Component)>();
        foreach (var (src, dst) in map)
            if (src is Component sc && sc is not Engine.Transform) pairs.Add((sc, (Component)dst));
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        return root;
    }

    private static void CopyNode(SceneObject src, SceneObject dst, Dictionary<EngineObject, EngineObject> map)
    {
        map[src] = dst;
        map[src.m_transform] = dst.m_transform;
        dst.m_layer = src.m_layer;
        dst.m_tag = src.m_tag;
        dst.IsHidden = src.IsHidden;
        var st = src.m_transform;
        dst.m_transform.LocalPosition = st.LocalPosition;
        dst.m_transform.LocalRotation = st.LocalRotation;
        dst.m_transform.LocalScale = st.LocalScale;
        dst.m_transform.CopyKindFrom(st);
        foreach (var c in src.m_components)
        {
            if (c is Engine.Transform || c.m_destroyed) continue;
            var nc = dst.Add(c.GetType());
            if (nc is null) continue;
            if (c is Behaviour sb && nc is Behaviour db) db.SetEnabledSilently(sb.Enabled);
            map[c] = nc;
        }
        foreach (var childT in src.m_transform.m_children)
        {
            var child = childT.Object;
            if (child.m_destroyed) continue;
            var nc = new SceneObject(child.RawName, dst.m_transform, childT.NewOfSameKind());
            nc.m_selfActive = child.m_selfActive;
            nc.m_activeInTree = false;
            CopyNode(child, nc, map);
        }
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_serializedFields = new();

    /// <summary>The public and [Serialized] instance fields of a type and its bases up to the engine's own types.</summary>
    internal static FieldInfo[] SerializedFields(Type type) => s_serializedFields.GetOrAdd(type, t =>
    {
        var list = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral && (f.IsPublic || f.IsDefined(typeof(SerializedAttribute))) && !f.IsDefined(typeof(NonSerializedAttribute)))
                    list.Add(f);
        return list.ToArray();
    });

    private static readonly ConcurrentDictionary<Type, bool> s_holdsReferences = new();

    /// <summary>Whether a struct has a field that can point at an object of the tree (an engine object, an array or a list).</summary>
    private static bool HoldsReferences(Type type) => s_holdsReferences.GetOrAdd(type, t =>
        !t.IsPrimitive && !t.IsEnum && t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Any(f =>
            typeof(EngineObject).IsAssignableFrom(f.FieldType) || f.FieldType.IsArray
            || (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(List<>))));

    private static void CopyFields(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in SerializedFields(src.GetType()))
        {
            try { f.SetValue(dst, CopyValue(f.GetValue(src), map, 0)); }
            catch (Exception ex) { Log.Warning($"Instantiate could not copy {src.GetType().Name}.{f.Name}: {ex.Message}", dst.OwnerOrNull); }
        }
    }

    private static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var m) ? m : eo;
            case string: return v;
            case Delegate: return v;
        }
        var type = v.GetType();
        if (type.IsValueType && !HoldsReferences(type)) return v;
        if (depth > 8) return v;
        if (type.IsValueType)
        {
            // A record holding objects of the copied tree (a LOD level's renderers) points into the copy.
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
                f.SetValue(copy, CopyValue(f.GetValue(v), map, depth + 1));
            return copy;
        }
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in (IList)v) list.Add(CopyValue(item, map, depth + 1));
            return list;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.IsClass)
        {
            var copy = RuntimeHelpers.GetUninitializedObject(type);
            for (var k = type; k is not null && k != typeof(object); k = k.BaseType)
                foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    f.SetValue(copy, CopyValue(f.GetValue(v), map, depth + 1));
            return copy;
        }
        // Anything else is shared, not copied: services, handlers and assets are references by nature.
        return v;
    }
}
