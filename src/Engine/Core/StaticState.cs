using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The process-wide state that statics hold, recorded once and put back on demand, so that tests start from what
/// a fresh process has. <see cref="Capture"/> records every static field of the given assemblies: its value and,
/// for a collection, a copy of its entries; <see cref="Restore"/> sets each field back to the recorded value and
/// refills recorded collections with the recorded entries. Fields named in the keep list are left alone, and so
/// are thread-local fields (each thread's own), constants and fields that hold a mutable object other than a
/// collection (their contents cannot be put back: such a field only gets its object back, and <see cref="Unrestorable"/>
/// names it).
/// </summary>
public sealed class StaticState
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private readonly List<Entry> m_entries = new();
    private readonly HashSet<string> m_kept;
    private readonly Dictionary<string, Func<object?>> m_fresh;

    private StaticState(HashSet<string> kept, Dictionary<string, Func<object?>> fresh) => (m_kept, m_fresh) = (kept, fresh);

    /// <summary>The recorded fields, restorable or not.</summary>
    public IEnumerable<FieldInfo> Fields => m_entries.Select(e => e.Field);

    /// <summary>Fields whose recorded object is neither a collection nor immutable: nothing puts its contents back.</summary>
    public IEnumerable<FieldInfo> Unrestorable => m_entries.Where(e => !e.Restorable).Select(e => e.Field);

    /// <summary>
    /// Records the static fields of <paramref name="assemblies"/>, running their types' static initialisers first.
    /// <paramref name="kept"/> names fields as "Namespace.Type.field" (an auto-property by its property name)
    /// or whole types as "Namespace.Type". <paramref name="fresh"/> names fields, by the same names, that a
    /// restore sets to what their factory makes instead (null for a singleton its owner makes again on first use).
    /// </summary>
    public static StaticState Capture(IEnumerable<Assembly> assemblies, IEnumerable<string> kept, IReadOnlyDictionary<string, Func<object?>>? fresh = null)
    {
        var state = new StaticState(new HashSet<string>(kept, StringComparer.Ordinal),
            new Dictionary<string, Func<object?>>(fresh ?? new Dictionary<string, Func<object?>>(), StringComparer.Ordinal));
        foreach (var type in assemblies.SelectMany(TypesOf).Distinct())
            state.Record(type);
        return state;
    }

    /// <summary>Every type of the assemblies whose statics can be read: non-generic types and the closed generic bases they derive from.</summary>
    public static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in types)
        {
            if (t.ContainsGenericParameters)
                continue;
            yield return t;
            for (var b = t.BaseType; b != null; b = b.BaseType)
                if (b.IsGenericType && b.Assembly == assembly)
                    yield return b;
        }
    }

    /// <summary>The name the keep list knows a field by: an auto-property's backing field goes by its property.</summary>
    public static string NameOf(FieldInfo field) => NameOf(field.DeclaringType!) + "." + MemberName(field);

    /// <summary>A type's name as the keep list gives it: a closed generic as "Namespace.Type&lt;Argument&gt;".</summary>
    public static string NameOf(Type type) =>
        !type.IsGenericType ? type.FullName ?? type.Name
            : $"{type.Namespace}.{type.Name[..type.Name.IndexOf('`')]}<{string.Join(",", type.GetGenericArguments().Select(a => a.Name))}>";

    /// <summary>Whether the field is one this record leaves alone by rule: constant, thread-local or compiler-made.</summary>
    public static bool IsExempt(FieldInfo field) =>
        field.IsLiteral || field.IsDefined(typeof(ThreadStaticAttribute), false) || IsCompilerMade(field.DeclaringType!)
        || (field.Name.StartsWith('<') && !field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal));

    /// <summary>Whether a value of this type can change after it is made (collections and objects with writable fields).</summary>
    public static bool IsMutable(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal) || typeof(Delegate).IsAssignableFrom(type)
            || typeof(Type).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type) || typeof(System.Text.RegularExpressions.Regex).IsAssignableFrom(type)
            || type == typeof(object))
            return false;
        if (type.IsValueType)
            return false; // a struct is copied out of the field: its recorded copy cannot change
        if (type.IsArray || typeof(IEnumerable).IsAssignableFrom(type))
            return true;
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            if (t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Any(f => !f.IsInitOnly))
                return true;
        return false;
    }

    /// <summary>Puts every recorded field back to its recorded value and contents.</summary>
    public void Restore()
    {
        foreach (var e in m_entries)
        {
            if (e.Fresh != null)
            {
                e.Field.SetValue(null, e.Fresh());
                continue;
            }
            if (!e.Field.IsInitOnly)
                e.Field.SetValue(null, e.Value);
            if (e.Contents != null)
                Refill(e.Value!, e.Contents);
        }
    }

    private void Record(Type type)
    {
        if (m_kept.Contains(NameOf(type)) || IsCompilerMade(type))
            return;
        var fields = type.GetFields(Statics).Where(f => !IsExempt(f) && !m_kept.Contains(NameOf(f))).ToList();
        if (fields.Count == 0)
            return;
        try { RuntimeHelpers.RunClassConstructor(type.TypeHandle); }
        catch (TypeInitializationException e)
        {
            Log.Warning($"statics: {type.FullName} could not initialise ({e.InnerException?.Message}); its fields are not recorded");
            return;
        }
        foreach (var f in fields)
        {
            if (m_fresh.TryGetValue(NameOf(f), out var make))
            {
                m_entries.Add(new Entry(f, null, null, true, make));
                continue;
            }
            var value = f.GetValue(null);
            var contents = value == null ? null : CopyOf(value);
            var restorable = contents != null || value == null || value is Array || !IsMutable(value.GetType());
            m_entries.Add(new Entry(f, value, contents, restorable, null));
        }
    }

    private static bool IsCompilerMade(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<') || type.FullName!.Contains("+<");

    private static string MemberName(FieldInfo field)
    {
        var n = field.Name;
        return n.StartsWith('<') && n.EndsWith(">k__BackingField", StringComparison.Ordinal) ? n[1..n.IndexOf('>')] : n;
    }

    // Entries are kept as the collection's own enumeration gives them; dictionaries as key-value pairs.
    private static object[]? CopyOf(object value)
    {
        switch (value)
        {
            case Array:
                return null; // an array's length cannot change; its recorded object goes back as it is
            case IDictionary d:
                var entries = new List<object>(d.Count);
                for (var en = d.GetEnumerator(); en.MoveNext();)
                    entries.Add(en.Entry);
                return entries.ToArray();
            case IList l:
                return l.Cast<object?>().ToArray()!;
        }
        var t = value.GetType();
        if (t.GetMethod("Clear", Type.EmptyTypes) == null || AddMethod(t) == null || value is not IEnumerable e)
            return null;
        try { return e.Cast<object?>().ToArray()!; }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The method that adds one entry to a collection of this type (a key and value for a dictionary).</summary>
    public static MethodInfo? AddMethod(Type t) =>
        t.GetMethods(BindingFlags.Instance | BindingFlags.Public).FirstOrDefault(m =>
            m.Name is "Add" or "AddLast" or "Enqueue" or "Push" or "TryAdd" && m.GetParameters() is { Length: 1 or 2 } ps
            && !(ps[0].ParameterType.IsGenericType && ps[0].ParameterType.GetGenericTypeDefinition() == typeof(LinkedListNode<>)));

    private static void Refill(object target, object[] contents)
    {
        switch (target)
        {
            case IDictionary d:
                d.Clear();
                foreach (DictionaryEntry x in contents)
                    d[x.Key] = x.Value;
                return;
            case IList l:
                l.Clear();
                foreach (var x in contents)
                    l.Add(x);
                return;
        }
        var t = target.GetType();
        t.GetMethod("Clear", Type.EmptyTypes)!.Invoke(target, null);
        var add = AddMethod(t)!;
        var two = add.GetParameters().Length == 2;
        // A stack enumerates from its top: push the recorded entries back from the bottom.
        var order = add.Name == "Push" ? contents.Reverse() : contents;
        foreach (var x in order)
        {
            if (two)
            {
                var kv = x.GetType();
                add.Invoke(target, [kv.GetProperty("Key")!.GetValue(x), kv.GetProperty("Value")!.GetValue(x)]);
            }
            else
                add.Invoke(target, [x]);
        }
    }

    private sealed record Entry(FieldInfo Field, object? Value, object[]? Contents, bool Restorable, Func<object?>? Fresh);
}
