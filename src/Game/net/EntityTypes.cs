/*
 * Maps the server's numeric entity types to class names, and class names to the C# classes that
 * carry native behaviour. initEntities reads the script table and passes each usable entry to
 * initEntityType, which fills the dictionaries; create then picks the object to build through
 * getEntityType. Before initEntities has run, entityTypes is empty and create returns an
 * EntityCommon for each name. A new native class needs both an entry in s_native and an arm in
 * create, or it is made as EntityCommon.
 */
using Game.Core;
using Ravel;

namespace Game.Net;

/// <summary>The class registry: server entity-type ids to class names, and class names to native classes.</summary>
public static class EntityTypes
{
    public static readonly Dictionary<ushort, string> entitiesNames = new();
    public static readonly Dictionary<string, Type> entityTypes = new(StringComparer.Ordinal);

    // The classes with a native side; every other class is made as EntityCommon.
    private static readonly Dictionary<string, Type> s_native = new(StringComparer.Ordinal)
    {
        ["Avatar"] = typeof(Avatar),
        ["AvatarMirror"] = typeof(AvatarMirror),
        ["Npc"] = typeof(Npc),
        ["Teleporter"] = typeof(Teleporter),
        ["Creation"] = typeof(Creation),
        [nameof(if_Entity_error_use______git_submodule_update_____kbengine_plugins_______open_this_file_and_I_will_tell_you)] =
            typeof(if_Entity_error_use______git_submodule_update_____kbengine_plugins_______open_this_file_and_I_will_tell_you),
    };

    public static void initEntities()
    {
        // Without this table no type id has a name, so a missing manager or table throws instead
        // of leaving the registry empty.
        var table = RavelManager.Instance?.GetLuaTable("KBEngine/generated/EntityClass")
                    ?? throw new InvalidOperationException("EntityTypes::initEntities: KBEngine/generated/EntityClass gave no table");
        table.ForEach<object, object>((key, value) =>
        {
            // One bad entry must not cost the others.
            if (TypeId(key) is not { } typeUid || value is not string name)
            {
                Dbg.ERROR_MSG("EntityTypes::initEntities: entry [" + key + "] = " + value + " is not a type id and a class name, skipped");
                return;
            }
            initEntityType(typeUid, name);
        });
    }

    private static ushort? TypeId(object? key)
    {
        // Strings and booleans are convertible too, so without this test the key "7" would become
        // 7 and true would become 1.
        if (key is string or bool or null || key is not IConvertible) return null;
        var k = Convert.ToDouble(key, System.Globalization.CultureInfo.InvariantCulture);
        // Only whole numbers that fit a ushort pass: 7.0 gives 7, while 7.5, -1 and 65536 give
        // null and the entry is skipped.
        return k >= 0 && k <= ushort.MaxValue && k == Math.Floor(k) ? (ushort)k : null;
    }

    public static void initEntityType(ushort typeUid, string typeName)
    {
        entitiesNames[typeUid] = typeName;
        // A name outside s_native gets an id but no type, which is how create comes to its
        // EntityCommon default.
        if (s_native.TryGetValue(typeName, out var type)) entityTypes[typeName] = type;
    }

    public static Type? getEntityType(string entityTypeName) => entityTypes.GetValueOrDefault(entityTypeName);

    /// <summary>The entity object for a class: its native class, or <see cref="EntityCommon"/>.</summary>
    internal static Entity create(string className) => getEntityType(className) switch
    {
        { } t when t == typeof(Avatar) => new Avatar(),
        { } t when t == typeof(AvatarMirror) => new AvatarMirror(),
        { } t when t == typeof(Npc) => new Npc(),
        { } t when t == typeof(Teleporter) => new Teleporter(),
        { } t when t == typeof(Creation) => new Creation(),
        { } t when t == typeof(if_Entity_error_use______git_submodule_update_____kbengine_plugins_______open_this_file_and_I_will_tell_you) =>
            new if_Entity_error_use______git_submodule_update_____kbengine_plugins_______open_this_file_and_I_will_tell_you(),
        _ => new EntityCommon(),
    };

    internal static void ResetForTests()
    {
        entitiesNames.Clear();
        entityTypes.Clear();
    }
}
