/*
 * Converts parsed JSON into .NET values and writes them onto objects by reflection. Apply starts
 * at a component and hands over to ApplyMembers, which finds a member for each JSON name, has
 * TryConvert build a value of the member's type, and sets it. The conversion recurses: TryConvert
 * calls TryList for arrays and lists, whose items come back through TryConvert, and ApplyMembers
 * for nested records. References and assets are looked up through the caller's IResolver.
 * Conversion failures come back as a reason text, which ApplyMembers logs as a warning before it
 * goes on with the next member.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Engine;

/// <summary>Turns template JSON into field values: numbers, text, enums, vectors, colours, lists, references and assets.</summary>
internal static class TemplateValues
{
    /// <summary>Resolves {"ref":"path#Type"} inside the object being built, and {"asset":"path[#sub]"}.</summary>
    internal interface IResolver
    {
        /// <summary>
        /// A null result means not found, and TryConvert turns it into a failure text. The type is
        /// empty when the reference has no "#".
        /// </summary>
        object? Ref(string path, string type);
        /// <summary>
        /// The path comes as written, with any "#sub" still on it; the type is that of the member
        /// or list item to fill.
        /// </summary>
        object? Asset(string path, Type type);
    }

    /// <summary>
    /// Takes an array of exactly three numbers; on anything else it returns false and leaves v at
    /// zero.
    /// </summary>
    public static bool TryVector3(JsonElement e, out Vector3 v)
    {
        v = default;
        if (!TryFloats(e, 3, out var f)) return false;
        v = new Vector3(f[0], f[1], f[2]);
        return true;
    }

    /// <summary>
    /// Reads exactly n numbers. The array is allocated before the checks, so it is not null even on
    /// failure, but it may then be only partly filled; use it only when the result is true.
    /// </summary>
    private static bool TryFloats(JsonElement e, int n, out float[] values)
    {
        values = new float[n];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != n) return false;
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (!JsonValues.TryGetSingle(x, out values[i])) return false;
            i++;
        }
        return true;
    }

    /// <summary>Sets every field of <paramref name="fields"/> on <paramref name="target"/>; unknown or ill-typed fields are warnings.</summary>
    public static void Apply(Component target, JsonElement fields, IResolver resolver, string where)
    {
        // Anything but an object, such as a missing or null block, is skipped without a warning.
        if (fields.ValueKind != JsonValueKind.Object) return;
        ApplyMembers(target, fields, resolver, where, target.OwnerOrNull);
    }

    /// <summary>Sets the members named in <paramref name="fields"/> on any object: a component or a plain record inside one.</summary>
    private static void ApplyMembers(object target, JsonElement fields, IResolver resolver, string where, SceneObject? owner)
    {
        // The run-time type is used, so members of the concrete component are found although the
        // caller holds a base type.
        var type = target.GetType();
        foreach (var (name, json) in JsonValues.Members(fields))
        {
            // A failure costs only its own field: members set before it keep their new values and
            // the loop goes on.
            var member = FindMember(type, name);
            if (member is null)
            {
                Log.Warning($"{where}: {type.Name} has no field \"{name}\"; ignored.", owner);
                continue;
            }
            // FindMember returns only fields and properties, so whatever is not a FieldInfo can be
            // cast to PropertyInfo.
            var memberType = member is FieldInfo fi ? fi.FieldType : ((PropertyInfo)member).PropertyType;
            if (!TryConvert(json, memberType, resolver, out var value, out var why))
            {
                Log.Warning($"{where}: {type.Name}.{name}: {why}; ignored.", owner);
                continue;
            }
            try
            {
                if (member is FieldInfo f) f.SetValue(target, value);
                else ((PropertyInfo)member).SetValue(target, value);
            }
            catch (Exception ex)
            {
                // Reflection wraps an exception thrown by a property setter, so the inner one
                // holds the useful message.
                Log.Warning($"{where}: setting {type.Name}.{name} failed: {(ex.InnerException ?? ex).Message}", owner);
            }
        }
    }

    /// <summary>
    /// A plain record: a struct or a class with a parameterless constructor that is neither a component nor an
    /// engine object (those come by reference or as assets, never built from fields).
    /// </summary>
    private static bool IsPlainRecord(Type t) =>
        !t.IsPrimitive && !t.IsEnum && !t.IsAbstract && !t.IsInterface && !t.IsArray && t != typeof(string)
        && !typeof(Component).IsAssignableFrom(t) && !typeof(EngineObject).IsAssignableFrom(t)
        && !typeof(Delegate).IsAssignableFrom(t) && !typeof(IEnumerable).IsAssignableFrom(t)
        && (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null);

    /// <summary>
    /// Tries the name as written before its "m_" form, and a field before a property, ignoring
    /// case. A non-public field needs SerializedAttribute, and a read-only field is passed over.
    /// For "speed", a Speed property without a public setter is skipped, and a private m_speed
    /// marked with the attribute is found in the second round.
    /// </summary>
    private static MemberInfo? FindMember(Type type, string name)
    {
        const BindingFlags bf = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.IgnoreCase;
        foreach (var candidate in new[] { name, "m_" + name })
        {
            var f = type.GetField(candidate, bf);
            if (f is not null && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializedAttribute)))) return f;
            var p = type.GetProperty(candidate, bf);
            if (p is not null && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0) return p;
        }
        return null;
    }

    /// <summary>
    /// Converts one JSON value to t. Read value only when the result is true, where null can be a
    /// valid outcome; why explains a refusal. Order matters: null for a nullable type comes first,
    /// then "ref" and "asset", and only then the plain JSON kinds, so an object with a text "ref"
    /// is never built as a record.
    /// </summary>
    public static bool TryConvert(JsonElement e, Type t, IResolver resolver, out object? value, out string why)
    {
        value = null;
        why = "";
        // An int? accepts null here, and any other value is converted as a plain int; a boxed int
        // can be set on an int? member.
        var nullable = Nullable.GetUnderlyingType(t);
        if (nullable is not null)
        {
            if (e.ValueKind == JsonValueKind.Null) return true;
            t = nullable;
        }
        if (JsonValues.GetString(e, "ref") is { } text)
        {
            // Splits at the last "#": "Panel/Icon#Image" gives path "Panel/Icon" and type "Image",
            // while "Panel/Icon" alone gives an empty type.
            int hash = text.LastIndexOf('#');
            value = resolver.Ref(hash < 0 ? text : text[..hash], hash < 0 ? "" : text[(hash + 1)..]);
            if (value is null) { why = $"reference \"{text}\" is not in the template"; return false; }
            if (!t.IsInstanceOfType(value)) { why = $"reference \"{text}\" is not a {t.Name}"; return false; }
            return true;
        }
        if (JsonValues.GetString(e, "asset") is { } asset)
        {
            value = resolver.Asset(asset, t);
            if (value is null) { why = $"asset \"{asset}\" could not be loaded as {t.Name}"; return false; }
            return true;
        }
        try
        {
            // A case whose guard fails falls through to the shared message at the end. For a
            // Vector3, [1, 2] fails the length test in its guard, matches no later case and is
            // reported as an array that cannot become a Vector3.
            switch (e.ValueKind)
            {
                case JsonValueKind.True or JsonValueKind.False when t == typeof(bool):
                    value = e.GetBoolean(); return true;
                case JsonValueKind.String when t == typeof(string):
                    value = JsonValues.GetString(e); return value is not null;
                case JsonValueKind.Null when !t.IsValueType:
                    return true;
                case JsonValueKind.Number when t == typeof(int): value = e.GetInt32(); return true;
                case JsonValueKind.Number when t == typeof(long): value = e.GetInt64(); return true;
                case JsonValueKind.Number when t == typeof(float): value = e.GetSingle(); return true;
                case JsonValueKind.Number when t == typeof(double): value = e.GetDouble(); return true;
                case JsonValueKind.Number when t == typeof(uint): value = e.GetUInt32(); return true;
                case JsonValueKind.Number when t == typeof(short): value = e.GetInt16(); return true;
                case JsonValueKind.Number when t == typeof(byte): value = e.GetByte(); return true;
                case JsonValueKind.String when t.IsEnum:
                    // Enum.TryParse also reads names joined by commas, so flags can be written as
                    // "A, B".
                    if (Enum.TryParse(t, e.GetString(), ignoreCase: true, out var ev)) { value = ev; return true; }
                    why = $"\"{e.GetString()}\" is not a {t.Name}";
                    return false;
                case JsonValueKind.Number when t.IsEnum:
                    // The number is taken as it is, without a check that the enum names it, which
                    // lets combined flags through.
                    value = Enum.ToObject(t, e.GetInt64()); return true;
                case JsonValueKind.String when t == typeof(Color):
                    if (Color.TryParseHtml(e.GetString(), out var col)) { value = col; return true; }
                    why = $"\"{e.GetString()}\" is not a colour \"#RRGGBB[AA]\"";
                    return false;
                case JsonValueKind.Array when t == typeof(Vector2) && TryFloats(e, 2, out var f2): value = new Vector2(f2[0], f2[1]); return true;
                case JsonValueKind.Array when t == typeof(Vector3) && TryFloats(e, 3, out var f3): value = new Vector3(f3[0], f3[1], f3[2]); return true;
                case JsonValueKind.Array when t == typeof(Vector4) && TryFloats(e, 4, out var f4): value = new Vector4(f4[0], f4[1], f4[2], f4[3]); return true;
                // A rotation is written as three Euler angles, not as four quaternion components.
                case JsonValueKind.Array when t == typeof(Quaternion) && TryFloats(e, 3, out var fe): value = Rotations.Euler(fe[0], fe[1], fe[2]); return true;
                case JsonValueKind.Array when t == typeof(Color) && TryFloats(e, 4, out var fc): value = new Color(fc[0], fc[1], fc[2], fc[3]); return true;
                case JsonValueKind.String when t == typeof(byte[]):
                    // Byte blocks (cell records, packed samples) travel as base64 rather than as number arrays.
                    if (e.TryGetBytesFromBase64(out var bytes)) { value = bytes; return true; }
                    why = "the text is not base64";
                    return false;
                case JsonValueKind.Object when IsPlainRecord(t):
                {
                    // The record stays boxed as an object while its members are set. Unboxing a
                    // struct before that would make the changes go to a copy.
                    var record = Activator.CreateInstance(t)!;
                    string nestedWhere = $"a {t.Name} record";
                    // A bad field inside the record is only warned about, so the record still
                    // converts and that field keeps its default. No scene object is passed, so
                    // these warnings carry no owner.
                    ApplyMembers(record, e, resolver, nestedWhere, null);
                    value = record;
                    return true;
                }
                case JsonValueKind.Array when t.IsArray:
                    return TryList(e, t.GetElementType()!, resolver, out value, out why, asArray: true);
                case JsonValueKind.Array when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>):
                    return TryList(e, t.GetGenericArguments()[0], resolver, out value, out why, asArray: false);
            }
        }
        catch (FormatException) { }
        catch (InvalidOperationException) { }
        // Reached when no case fits, or when a getter threw: GetInt32 raises FormatException for
        // 1.5 or for a number out of range, and the empty catches lead here.
        why = $"a JSON {e.ValueKind.ToString().ToLowerInvariant()} cannot become a {t.Name}";
        return false;
    }

    /// <summary>
    /// Converts items in order and gives up at the first that fails, so a list is set whole or not
    /// at all, unlike the members of a record.
    /// </summary>
    private static bool TryList(JsonElement e, Type element, IResolver resolver, out object? value, out string why, bool asArray)
    {
        value = null;
        // A List of the real element type serves both results: it is returned as it is or copied
        // into an array of that type.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            // The index is put before the inner reason, so nested lists read as a path, such as
            // "item 1: item 0: …".
            if (!TryConvert(x, element, resolver, out var item, out why)) { why = $"item {i}: {why}"; return false; }
            list.Add(item);
            i++;
        }
        why = "";
        if (asArray)
        {
            var arr = Array.CreateInstance(element, list.Count);
            list.CopyTo(arr, 0);
            value = arr;
        }
        else value = list;
        return true;
    }

}
