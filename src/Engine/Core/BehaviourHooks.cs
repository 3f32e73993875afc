/*
 * Finds by reflection which lifecycle hooks a behaviour type overrides, as bit flags, along with
 * its update order. The Behaviour constructor asks For, which scans a type on first request and
 * then answers from the cache. Behaviour tests the flags before calling hooks such as OnAwake, and
 * BehaviourList sorts by the order.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

[Flags]
internal enum HookFlags
{
    None = 0,
    Awake = 1 << 0,
    Enabled = 1 << 1,
    Start = 1 << 2,
    Update = 1 << 3,
    FixedUpdate = 1 << 4,
    LateUpdate = 1 << 5,
    Disabled = 1 << 6,
    Destroyed = 1 << 7,
    AppFocus = 1 << 8,
    AppPause = 1 << 9,
    AppQuit = 1 << 10,
    Visibility = 1 << 11,
}

/// <summary>Which hooks a behaviour type overrides, and its update order; found once per type so the loop calls only what exists.</summary>
internal static class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, (HookFlags Flags, int Order)> s_cache = new();

    /// <summary>
    /// Looked up as strings, so names and argument types must match Behaviour's virtual methods; a
    /// hook renamed only there would silently lose its flag.
    /// </summary>
    private static readonly (string Method, Type[] Args, HookFlags Flag)[] s_hooks =
    [
        ("OnAwake", Type.EmptyTypes, HookFlags.Awake),
        ("OnEnabled", Type.EmptyTypes, HookFlags.Enabled),
        ("OnStart", Type.EmptyTypes, HookFlags.Start),
        ("OnUpdate", Type.EmptyTypes, HookFlags.Update),
        ("OnFixedUpdate", Type.EmptyTypes, HookFlags.FixedUpdate),
        ("OnLateUpdate", Type.EmptyTypes, HookFlags.LateUpdate),
        ("OnDisabled", Type.EmptyTypes, HookFlags.Disabled),
        ("OnDestroyed", Type.EmptyTypes, HookFlags.Destroyed),
        ("OnAppFocus", [typeof(bool)], HookFlags.AppFocus),
        ("OnAppPause", [typeof(bool)], HookFlags.AppPause),
        ("OnAppQuit", Type.EmptyTypes, HookFlags.AppQuit),
        ("OnVisibilityChanged", [typeof(bool)], HookFlags.Visibility),
    ];

    public static (HookFlags Flags, int Order) For(Type type) => s_cache.GetOrAdd(type, Scan);

    private static (HookFlags, int) Scan(Type type)
    {
        var flags = HookFlags.None;
        const BindingFlags bf = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var (name, args, flag) in s_hooks)
        {
            var m = type.GetMethod(name, bf, null, args, null);
            // The base definition rules out a method that merely hides a hook with "new"; the
            // declaring type rules out Behaviour's own empty one. An override inherited from an
            // intermediate class counts.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour))
                flags |= flag;
        }
        // Without the attribute the order is 0; lower orders run earlier.
        int order = type.GetCustomAttribute<UpdateOrderAttribute>(inherit: true)?.Order ?? 0;
        return (flags, order);
    }
}
