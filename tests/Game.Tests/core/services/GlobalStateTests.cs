/*
 * Checks through reflection that GlobalState.ResetAll restores the static fields of the assemblies
 * in GlobalState.Assemblies. The main test changes one field at a time, resets, and compares the
 * result with the value read before. Dirty makes that change with the help of Other, Sample, AddTo
 * and Key, which build a differing value for an arbitrary type; a field they cannot change is
 * passed over. The other two tests hold GlobalState.Kept to account: state that cannot be restored
 * must be listed there, and each entry must name something real and give a reason.
 */
using System.Collections;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;
using Game.Core;

namespace Game.Tests.Core.Services;

[Collection(GlobalStateCollection.Name)]
public sealed class GlobalStateTests
{
    [Fact]
    public void ResetAllPutsBackEveryStaticThatCodeCanChange()
    {
        // The first reset sets the baseline, so that leftovers from earlier tests are not taken
        // for the values to restore.
        GlobalState.ResetAll();
        var kept = GlobalState.Kept.Select(k => k.Name).ToHashSet();
        var missed = new List<string>();
        try
        {
            foreach (var f in Statics().Where(f => !StaticState.IsExempt(f) && !kept.Contains(StaticState.NameOf(f))))
            {
                var before = f.GetValue(null);
                // Taken before the change, because a collection is altered in place and before
                // would show the new entry as well.
                var count = Count(before);
                if (!Dirty(f, before))
                    continue;
                var dirty = f.GetValue(null);
                GlobalState.ResetAll();
                var after = f.GetValue(null);
                // Fields named in Fresh are expected to get a new object instead of their old one.
                // They fail if the dirtied reference is still there or the type does not fit the
                // field; null passes.
                if (GlobalState.Fresh.ContainsKey(StaticState.NameOf(f)))
                {
                    if (after is not null && after.GetType() != f.FieldType && !f.FieldType.IsInstanceOfType(after) || (after is not null && ReferenceEquals(after, dirty)))
                        missed.Add(StaticState.NameOf(f));
                    continue;
                }
                // Values and strings are compared by content, other objects by identity. A list of
                // 2 entries dirtied to 3 must come back as the same list with 2.
                var same = before is null || before.GetType().IsValueType || before is string ? Equals(before, after) : ReferenceEquals(before, after);
                if (!same || Count(after) != count)
                    missed.Add(StaticState.NameOf(f));
            }
        }
        finally
        {
            // Runs even when a check throws, so a half-dirtied field does not leak into later
            // tests.
            GlobalState.ResetAll();
        }
        Assert.True(missed.Count == 0, "not put back by GlobalState.ResetAll: " + string.Join(", ", missed));
    }

    [Fact]
    public void NoStaticKeepsStateThatNothingPutsBack()
    {
        var kept = GlobalState.Kept.Select(k => k.Name).ToHashSet();
        // Thread-static fields are added by hand: each thread has its own copy, and a reset on one
        // thread does not reach the others.
        var unrestorable = GlobalState.State.Unrestorable.Select(StaticState.NameOf)
            .Concat(Statics().Where(f => f.IsDefined(typeof(ThreadStaticAttribute), false)).Select(StaticState.NameOf))
            .Where(n => !kept.Contains(n))
            .Order(StringComparer.Ordinal)
            .ToList();
        Assert.True(unrestorable.Count == 0,
            "these statics hold state that GlobalState.ResetAll cannot put back; make them resettable or list them in GlobalState.Kept with the reason: "
            + string.Join(", ", unrestorable));
    }

    [Fact]
    public void EveryKeptNameNamesAStatic()
    {
        // A kept name may be that of a field or of a whole type, so both kinds are gathered.
        var names = Statics().Select(StaticState.NameOf).Concat(GlobalState.Assemblies.SelectMany(StaticState.TypesOf).Select(StaticState.NameOf)).ToHashSet();
        var stale = GlobalState.Kept.Select(k => k.Name).Where(n => !names.Contains(n)).ToList();
        Assert.True(stale.Count == 0, "GlobalState.Kept names no static: " + string.Join(", ", stale));
        Assert.All(GlobalState.Kept, k => Assert.False(string.IsNullOrWhiteSpace(k.Why)));
    }

    /// <summary>
    /// Lambda caches and other generated types are left out by attribute and by the "&lt;" in their
    /// names. Constants cannot change, and GlobalState's own fields belong to the reset itself.
    /// </summary>
    private static IEnumerable<FieldInfo> Statics() =>
        GlobalState.Assemblies.SelectMany(StaticState.TypesOf).Distinct()
            .Where(t => !t.IsDefined(typeof(CompilerGeneratedAttribute), false) && !t.Name.StartsWith('<') && !t.FullName!.Contains("+<"))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral && f.DeclaringType != typeof(GlobalState));

    /// <summary>
    /// Arrays implement ICollection but have a fixed length, so they get -1 like any non-collection
    /// and are compared by reference only.
    /// </summary>
    private static int Count(object? value) => value is ICollection c && value is not Array ? c.Count : -1;

    // Changes the field, or a collection's entries, to something a reset must undo; false when this field's type
    // gives no way to.
    private static bool Dirty(FieldInfo f, object? value)
    {
        try
        {
            // Must come before the readonly check: a readonly field can still hold a collection
            // whose entries change. A null collection falls through and is given a sample instead.
            if (value is ICollection and not Array)
                return AddTo(value);
            if (f.IsInitOnly)
                return false;
            // A null from Other is a real change when the field held an object; only null on both
            // sides means there is nothing to set.
            var other = Other(f.FieldType, value);
            if (other is null && value is null)
                return false;
            f.SetValue(null, other);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TargetInvocationException or MemberAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Gives a value that differs from the current one: null becomes a sample, a string gains "~",
    /// and any other object or a filled nullable becomes null. For value types, null means no
    /// change was found.
    /// </summary>
    private static object? Other(Type type, object? value)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return value is null ? Sample(inner) : null;
        if (!type.IsValueType)
            return value is null ? Sample(type) : type == typeof(string) ? value + "~" : null;
        if (type == typeof(bool))
            return !(bool)value!;
        // Flipping the lowest bit always gives another number, 0 to 1 or 3 to 2, whether or not
        // the enum names it.
        if (type.IsEnum)
            return Enum.ToObject(type, Convert.ToInt64(value) ^ 1);
        if (type == typeof(IntPtr) || type == typeof(UIntPtr))
            return null;
        // 1 becomes 2 and everything else becomes 1, so the result differs for NaN too.
        if (type == typeof(float) || type == typeof(double))
            return Convert.ChangeType(Convert.ToDouble(value) == 1 ? 2 : 1, type);
        // Handled apart because values above long.MaxValue would overflow in Convert.ToInt64
        // below.
        if (type == typeof(ulong))
            return (ulong)value! ^ 1;
        if (type.IsPrimitive)
            return Convert.ChangeType(Convert.ToInt64(value) ^ 1, type); // the lowest bit flipped stays in range
        // Other structs are copied field by field into a boxed instance, then the first field that
        // yields a non-null change is replaced. A struct holding only an int 0 comes back holding
        // 1.
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        var copy = RuntimeHelpers.GetUninitializedObject(type);
        foreach (var x in fields)
            x.SetValue(copy, x.GetValue(value));
        foreach (var x in fields)
            if (Other(x.FieldType, x.GetValue(value)) is { } changed)
            {
                x.SetValue(copy, changed);
                return copy;
            }
        return null;
    }

    /// <summary>
    /// Builds a non-null value for a type, or null if it finds none. Value types start from their
    /// default, so a bool gives true and an int gives 1.
    /// </summary>
    private static object? Sample(Type type)
    {
        if (type == typeof(string))
            return "~";
        if (type.IsValueType)
            return Other(type, Activator.CreateInstance(type));
        if (type.IsArray)
            return Array.CreateInstance(type.GetElementType()!, 1);
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            // Compiles a lambda with the delegate's own signature that returns the default value;
            // by-ref parameters must be declared by-ref or the lambda would not match.
            var invoke = type.GetMethod("Invoke")!;
            var parameters = invoke.GetParameters().Select(p => Expression.Parameter(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()!.MakeByRefType() : p.ParameterType)).ToArray();
            return Expression.Lambda(type, Expression.Default(invoke.ReturnType), parameters).Compile();
        }
        if (type.IsAbstract || type.IsInterface)
            return GlobalState.Assemblies.SelectMany(StaticState.TypesOf).FirstOrDefault(t => type.IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface) is { } concrete
                ? RuntimeHelpers.GetUninitializedObject(concrete)
                : null;
        // No constructor runs, so types that need arguments work as well, but the fields of the
        // result are all unset.
        return RuntimeHelpers.GetUninitializedObject(type);
    }

    /// <summary>
    /// Adds exactly one entry, so that Count shows the change; false when no new key or no add
    /// method is found.
    /// </summary>
    private static bool AddTo(object collection)
    {
        var t = collection.GetType();
        var args = t.IsGenericType ? t.GetGenericArguments() : [typeof(object)];
        switch (collection)
        {
            case IDictionary d:
                // The key must be new: setting an existing one would overwrite its value and leave
                // the count as it was.
                var key = Key(args[0], d.Keys);
                if (key is null)
                    return false;
                d[key] = args.Length > 1 && args[1].IsValueType ? Activator.CreateInstance(args[1]) : null;
                return true;
            case IList l:
                l.Add(args[0].IsValueType ? Activator.CreateInstance(args[0]) : Sample(args[0]));
                return true;
        }
        var add = StaticState.AddMethod(t);
        if (add is null)
            return false;
        var item = Key(add.GetParameters()[0].ParameterType, collection as IEnumerable);
        if (item is null)
            return false;
        // An add method with two parameters gets the new item first and a default value or null
        // second.
        add.Invoke(collection, add.GetParameters().Length == 2 ? [item, add.GetParameters()[1].ParameterType.IsValueType ? Activator.CreateInstance(add.GetParameters()[1].ParameterType) : null] : [item]);
        return true;
    }

    // A value of the type that the collection does not hold yet.
    private static object? Key(Type type, IEnumerable? present)
    {
        var seen = present?.Cast<object?>().Select(x => x is DictionaryEntry e ? e.Key : x).ToHashSet() ?? new HashSet<object?>();
        // Strings, enums and numbers vary with i, so eight tries get past up to seven taken
        // values. Sample ignores i, so a bool collection that already holds true ends in null.
        for (var i = 0; i < 8; i++)
        {
            object? candidate = type == typeof(string) ? "~dirty" + i
                : type == typeof(Type) ? typeof(GlobalStateTests).GetNestedTypes(BindingFlags.NonPublic).ElementAtOrDefault(i) ?? typeof(GlobalStateTests)
                : type.IsEnum ? Enum.ToObject(type, 987_654 + i)
                : type.IsPrimitive && type != typeof(bool) && type != typeof(IntPtr) && type != typeof(UIntPtr) ? Convert.ChangeType(97 + i, type)
                : Sample(type);
            if (candidate is not null && !seen.Contains(candidate))
                return candidate;
        }
        return null;
    }

    /// <summary>
    /// These empty types serve only as distinct Type values for Key.
    /// </summary>
    private sealed class Marker0;
    private sealed class Marker1;
}
