/*
 * Small text and array helpers whose exact results matter to callers: length checks, ordinal
 * string calls, a fixed string hash and parsers for vectors and integer lists. Vector text flows
 * from GetVector3 through DealENCH to StringToVector3 and on to SplitVectorText, which does the
 * splitting and length check. The helpers keep no state. They differ in how they treat bad input:
 * some throw, some return null or false, and SplitToInt skips what it cannot read.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;

namespace Game.Util;

// The helper library's text and array helpers: checks, string calls, the legacy hash and vector parsing.
public static partial class MyUtils
{
    /// <summary>
    /// Returns true when the object is not null, the opposite of what the name suggests.
    /// </summary>
    public static bool AssertObjNull(object obj) => obj != null;

    /// <summary>
    /// Sets a minimum, so extra arguments pass; AssertArrayLength demands the exact count.
    /// </summary>
    public static bool AssertParamsLength(int length, object[] args) => args != null && args.Length >= length;

    public static bool AssertArrayLength(object[] array, int cnt) => array != null && array.Length == cnt;

    public static bool AssertArrayLength(int arrayCnt, int trueCnt) => arrayCnt == trueCnt;

    /// <summary>
    /// Throws on a null array, whereas the number versions return false. A null str matches a null
    /// entry.
    /// </summary>
    public static bool IsArrayContainsString(string[] arr, string str)
    {
        ArgumentNullException.ThrowIfNull(arr);
        foreach (var s in arr)
            if (string.Equals(s, str, StringComparison.Ordinal)) return true;
        return false;
    }

    public static bool IsArrayContainsNumber(int[] arr, int num) => arr != null && Array.IndexOf(arr, num) >= 0;

    /// <summary>
    /// Compares exactly, without tolerance, so a computed value that differs by rounding is not
    /// found, and NaN never matches.
    /// </summary>
    public static bool IsArrayContainsNumber(float[] arr, float num)
    {
        if (arr == null) return false;
        foreach (var f in arr)
            if (f == num) return true;
        return false;
    }

    /// <summary>
    /// The cast cuts toward zero rather than rounding: 2.9 gives 2 and -2.9 gives -2. A null array
    /// gives null.
    /// </summary>
    public static int[]? ConvertFloatArrayToInt(float[] arr) => arr == null ? null : Array.ConvertAll(arr, f => (int)f);

    public static double[]? ConvertFloatArrayToDouble(float[] arr) => arr == null ? null : Array.ConvertAll(arr, f => (double)f);

    public static object?[] GetKeys(IDictionary dictionary)
    {
        var result = new object?[dictionary.Count];
        dictionary.Keys.CopyTo(result, 0);
        return result;
    }

    public static object?[] GetValues(IDictionary dictionary)
    {
        var result = new object?[dictionary.Count];
        dictionary.Values.CopyTo(result, 0);
        return result;
    }

    public static string StringTrim(string s) => s.Trim();
    public static int StringLength(string s) => s.Length;
    public static int StringIndexOf(string str, string sub) => str.IndexOf(sub, StringComparison.Ordinal);
    public static int ContainSubStr(string mainStr, string subStr) => mainStr.IndexOf(subStr, StringComparison.Ordinal);
    public static string StringReplace(string source, string from, string to) => source.Replace(from, to, StringComparison.Ordinal);

    /// <summary>
    /// Counts UTF-16 units, not visible characters. A string no longer than len comes back whole.
    /// </summary>
    public static string GetBeforStringByLength(string str, int len) => str.Length > len ? str.Substring(0, len) : str;

    public static string StringFormat(string format, object[] args) => TextFormat.Safe(format, args);
    public static string StringFormatArray(string format, object[] args) => TextFormat.Safe(format, args);
    public static string StringFormatStrings(string format, string[] args) => TextFormat.Safe(format, args);

    /// <summary>
    /// The legacy string hash that stored data and the scripts rely on, independent of the runtime's own
    /// randomised string hash.
    /// </summary>
    public static int GetHashCode(string str)
    {
        unchecked
        {
            uint h1 = 5381, h2 = 5381;
            int i = 0;
            while (i < str.Length)
            {
                char c = str[i];
                // A zero character ends the hash, so text after it has no effect on the result.
                if (c == 0) break;
                h1 = (h1 * 33) ^ c;
                if (i + 1 >= str.Length) break;
                char d = str[i + 1];
                if (d == 0) break;
                h2 = (h2 * 33) ^ d;
                i += 2;
            }
            return (int)(h1 + h2 * 1566083941u);
        }
    }

    /// <summary>
    /// Maps the full-width parentheses, comma and semicolon to their ASCII forms, which the
    /// splitter needs because it looks for ASCII characters.
    /// </summary>
    public static string DealENCH(string p) =>
        p.Replace('\uFF09', ')').Replace('\uFF08', '(').Replace('\uFF0C', ',').Replace('\uFF1B', ';');

    public static Vector3 GetVector3(string p) => StringToVector3(DealENCH(p));

    public static Vector3 StringToVector3(string str)
    {
        var items = SplitVectorText(str, 3);
        return new Vector3(items[0], items[1], items[2]);
    }

    public static Vector2 StringToVector2(string str)
    {
        var items = SplitVectorText(str, 2);
        return new Vector2(items[0], items[1]);
    }

    /// <summary>
    /// Parentheses are dropped wherever they stand and items beyond the needed count are ignored,
    /// so "(1,2,3)" read as a Vector2 gives 1 and 2. Too few items throw a FormatException that
    /// quotes the text.
    /// </summary>
    private static float[] SplitVectorText(string str, int needed)
    {
        var parts = str.Replace("(", "").Replace(")", "").Split(',');
        if (parts.Length < needed)
            throw new FormatException($"vector text '{str}' has {parts.Length} items, {needed} needed");
        var result = new float[needed];
        for (int i = 0; i < needed; i++)
            result[i] = NumberText.Float(parts[i], "vector item");
        return result;
    }

    /// <summary>
    /// Items that are not integers are left out rather than replaced by 0, so positions can shift:
    /// "[1,x,3]" split on a comma gives 1 and 3. Null or empty text gives an empty array.
    /// </summary>
    public static int[] SplitToInt(string TargetStr, char TargetSplit)
    {
        if (string.IsNullOrEmpty(TargetStr)) return Array.Empty<int>();
        var result = new List<int>();
        foreach (var item in TargetStr.Split(TargetSplit))
        {
            var cleaned = item.Replace("[", "").Replace("]", "");
            if (int.TryParse(cleaned, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) result.Add(v);
        }
        return result.ToArray();
    }

    /// <summary>
    /// Accepts an empty array. Unlike SplitToInt it does not strip brackets, so "[1]" fails here.
    /// </summary>
    public static bool IsValidStrArrToIntArr(string[] strs)
    {
        ArgumentNullException.ThrowIfNull(strs);
        foreach (var s in strs)
            if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _)) return false;
        return true;
    }
}
