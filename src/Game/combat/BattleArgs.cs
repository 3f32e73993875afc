using System.Numerics;

namespace Game.Combat;

/// <summary>
/// Readers of the bus's boxed arguments. The scripts box numbers as whatever their side had (Lua numbers arrive as
/// double or long, the connection sends int, byte, uint …): any boxed number whose value fits the target type is taken.
/// </summary>
public static class BattleArgs
{
    public static bool TryInt(object? value, out int result)
    {
        switch (value)
        {
            case int i: result = i; return true;
            case long l when l is >= int.MinValue and <= int.MaxValue: result = (int)l; return true;
            case uint u when u <= int.MaxValue: result = (int)u; return true;
            case short s: result = s; return true;
            case ushort us: result = us; return true;
            case byte b: result = b; return true;
            case sbyte sb: result = sb; return true;
            case ulong ul when ul <= int.MaxValue: result = (int)ul; return true;
            case double d when double.IsFinite(d) && d >= int.MinValue && d <= int.MaxValue: result = (int)d; return true;
            case float f when float.IsFinite(f) && f >= int.MinValue && f <= int.MaxValue: result = (int)f; return true;
            default: result = 0; return false;
        }
    }

    public static bool TryUInt(object? value, out uint result)
    {
        switch (value)
        {
            case uint u: result = u; return true;
            case ulong ul when ul <= uint.MaxValue: result = (uint)ul; return true;
            case double d when double.IsFinite(d) && d >= 0 && d <= uint.MaxValue: result = (uint)d; return true;
            case float f when float.IsFinite(f) && f >= 0 && f <= uint.MaxValue: result = (uint)f; return true;
            default:
                if (TryLong(value, out long l) && l is >= 0 and <= uint.MaxValue) { result = (uint)l; return true; }
                result = 0;
                return false;
        }
    }

    public static bool TryLong(object? value, out long result)
    {
        switch (value)
        {
            case long l: result = l; return true;
            case ulong ul when ul <= long.MaxValue: result = (long)ul; return true;
            case uint u: result = u; return true;
            case double d when double.IsFinite(d) && d >= long.MinValue && d < 9.2233720368547758E18: result = (long)d; return true;
            case float f when float.IsFinite(f) && f >= long.MinValue && f < 9.2233720368547758E18f: result = (long)f; return true;
            default:
                if (TryInt(value, out int i)) { result = i; return true; }
                result = 0;
                return false;
        }
    }

    public static bool TryULong(object? value, out ulong result)
    {
        switch (value)
        {
            case ulong u: result = u; return true;
            case double d when double.IsFinite(d) && d >= 0 && d < 1.8446744073709552E19: result = (ulong)d; return true;
            default:
                if (TryLong(value, out long l) && l >= 0) { result = (ulong)l; return true; }
                result = 0;
                return false;
        }
    }

    public static bool TryFloat(object? value, out float result)
    {
        switch (value)
        {
            case float f: result = f; return true;
            case double d: result = (float)d; return true;
            default:
                if (TryLong(value, out long l)) { result = l; return true; }
                result = 0;
                return false;
        }
    }

    /// <summary>A value that must arrive as a boxed boolean.</summary>
    public static bool TryBoxedBool(object? value, out bool result)
    {
        if (value is bool b) { result = b; return true; }
        result = false;
        return false;
    }

    /// <summary>A conversion to boolean: a boolean, a number (not zero is true) or the text "true" or "false".</summary>
    public static bool TryBool(object? value, out bool result)
    {
        switch (value)
        {
            case bool b: result = b; return true;
            case string s when bool.TryParse(s, out result): return true;
            case double d when !double.IsNaN(d): result = d != 0; return true;
            case float f when !float.IsNaN(f): result = f != 0; return true;
            default:
                if (TryLong(value, out long l)) { result = l != 0; return true; }
                if (value is ulong) { result = true; return true; }
                result = false;
                return false;
        }
    }

    /// <summary>A value that must arrive as a boxed 3-D vector.</summary>
    public static bool TryVector(object? value, out Vector3 result)
    {
        if (value is Vector3 v) { result = v; return true; }
        result = default;
        return false;
    }

    /// <summary>The value's text form; null reads as no text.</summary>
    public static bool TryText(object? value, out string result)
    {
        result = value?.ToString() ?? "";
        return value != null;
    }

    /// <summary>
    /// A list of numbers from a script table or any array or list of boxed numbers; null is an empty list. A
    /// table entry that is no number refuses the whole list.
    /// </summary>
    public static bool TryFloatList(object? value, out List<float> result)
    {
        // A list the event already carries is used as it is: the frame's events allocate nothing of their own.
        switch (value)
        {
            case List<float> l: result = l; return true;
            case null: result = new List<float>(); return true;
            case float[] a: result = new List<float>(a); return true;
            case Ravel.LuaTable t:
                try { result = t.Cast<List<float>>() ?? new List<float>(); return true; }
                catch (Exception) { result = new List<float>(); return false; }
            case System.Collections.IEnumerable e when value is not string:
                result = new List<float>();
                foreach (var item in e)
                {
                    if (!TryFloat(item, out float f)) return false;
                    result.Add(f);
                }
                return true;
            default: result = new List<float>(); return false;
        }
    }

    /// <summary>A list of 32-bit integers, read as <see cref="TryFloatList"/> reads numbers.</summary>
    public static bool TryIntList(object? value, out List<int> result)
    {
        // A list the event already carries is used as it is: the frame's events allocate nothing of their own.
        switch (value)
        {
            case List<int> l: result = l; return true;
            case null: result = new List<int>(); return true;
            case int[] a: result = new List<int>(a); return true;
            case Ravel.LuaTable t:
                try { result = t.Cast<List<int>>() ?? new List<int>(); return true; }
                catch (Exception) { result = new List<int>(); return false; }
            case System.Collections.IEnumerable e when value is not string:
                result = new List<int>();
                foreach (var item in e)
                {
                    if (!TryInt(item, out int i)) return false;
                    result.Add(i);
                }
                return true;
            default: result = new List<int>(); return false;
        }
    }
}
