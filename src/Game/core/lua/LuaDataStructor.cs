/*
 * Turns decoded table data into Lua source text and writes it to two folders. DataToLua and
 * CompressDataToLua build the text with PlainText or CompressedText and hand it to WriteBoth. Both
 * forms render values through the recursive ObjectToString and place the records in t.value
 * through Wrap. The compressed form first brings its input into one list of records, gives the map
 * records the same columns, counts the values per column and picks the defaults, then adds a Lua
 * tail that links the records to t.default_value.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Game.Util;

namespace Game.Core;

/// <summary>
/// Development tool: writes decoded table data (nested maps, lists, plain values) as Lua source that
/// returns one table, plain or with the most frequent value of each column stored once as its default.
/// Nothing in the running client calls it.
/// </summary>
public static class LuaDataStructor
{
    public const string m_fileSuffix = ".lua";
    public const string m_headStr = "local t = {}; \r\n";
    public const string m_endStr = "return t;";
    /// <summary>
    /// Runs when the generated file is loaded: each record gets a metatable whose __index is
    /// t.default_value, so reading a left-out field finds the default. With __metatable set to
    /// false, getmetatable on a record returns false and a further setmetatable raises an error.
    /// </summary>
    public const string m_CompressEndStr =
        "\r\n\r\n do \r\n local base = { \r\n __index = t.default_value, --基类，默认值存取\r\n } \r\n for k, v in pairs(t.value) do \r\n setmetatable(v, base)\r\n end \r\nbase.__metatable = false --不让外面获取到元表，防止被无意修改\r\n end \r\n\r\nreturn t;";

    private const string FileHead = m_headStr + "\r\n";

    public static void DataToLua(object? configObj, string fileName) => WriteBoth(fileName, PlainText(configObj));

    public static void CompressDataToLua(object? configObj, string fileName) => WriteBoth(fileName, CompressedText(configObj));

    /// <summary>The plain form: every value written.</summary>
    public static string PlainText(object? configObj)
    {
        var records = new StringBuilder();
        if (configObj is IDictionary map)
        {
            var i = 0;
            foreach (DictionaryEntry e in map)
            {
                if (i++ > 0) records.Append("\r\n");
                records.Append("[\"").Append(EscapeKey(e.Key)).Append("\"]=").Append(ObjectToString(e.Value, null)).Append(',');
            }
        }
        else
        {
            // Anything but a map becomes one entry: the list 1, 2 gives a t.value that holds the
            // single table {1,2}.
            records.Append(ObjectToString(configObj, null));
        }
        return FileHead + Wrap(records.ToString()) + "\r\n" + m_endStr;
    }

    /// <summary>The compressed form: per column the most frequent value once, records without it, a metatable supplying it.</summary>
    public static string CompressedText(object? configObj)
    {
        // Input that is neither map nor list leaves the records empty, so the text has an empty
        // t.value and no t.default_value.
        var isMap = configObj is IDictionary;
        var isList = !isMap && configObj is IList;
        var records = new List<object?>();
        var recordKeys = new List<string>();
        if (configObj is IDictionary input)
        {
            var compact = false;
            foreach (DictionaryEntry e in input)
                if (KeyText(e.Key) is "tk" or "tv") compact = true;
            if (compact)
            {
                // Compact input has the column names under tk and one value list per record under
                // tv, matched by position. With names id, lv and the values 7, 3 under key 7, the
                // record is id=7, lv=3. Either key selects this branch, but both must be present.
                var names = ((IList)input["tk"]!).Cast<object?>().ToList();
                foreach (DictionaryEntry e in (IDictionary)input["tv"]!)
                {
                    var values = (IList)e.Value!;
                    var record = new Dictionary<object, object?>(OrdinalKeys.Instance);
                    // More values than names is malformed data: the export stops with the error.
                    for (var i = 0; i < values.Count; i++) record[names[i]!] = values[i];
                    records.Add(record);
                    recordKeys.Add(KeyText(e.Key));
                }
            }
            else
            {
                foreach (DictionaryEntry e in input)
                {
                    // Maps are copied because columns are added to the records below, and the
                    // caller's data must not change. Other values pass through and take no part in
                    // the column count.
                    records.Add(e.Value is IDictionary m ? Copy(m) : e.Value);
                    recordKeys.Add(KeyText(e.Key));
                }
            }
        }
        else if (isList)
        {
            foreach (var v in (IList)configObj!) records.Add(v is IDictionary m ? Copy(m) : v);
        }

        var columns = new List<object>();
        var seen = new HashSet<object>(OrdinalKeys.Instance);
        foreach (var r in records.OfType<Dictionary<object, object?>>())
            foreach (var k in r.Keys)
                if (seen.Add(k)) columns.Add(k);
        // Missing columns are filled with null so that absence counts as a value. If x is 5 in one
        // record and missing in two, null wins 2 to 1 and only the first record writes x.
        foreach (var r in records.OfType<Dictionary<object, object?>>())
            foreach (var c in columns)
                r.TryAdd(c, null);

        // Pairs counted in the order they are first met; ties keep the first met.
        var pairs = new List<(object column, object? value, int count)>();
        foreach (var r in records.OfType<Dictionary<object, object?>>())
        {
            foreach (var (col, value) in r)
            {
                // Equals compares strings and numbers by value but ordinary lists and maps by
                // reference, so two lists with the same content count as different values. Boxed
                // numbers match only within one type: int 1 and long 1 differ.
                var i = pairs.FindIndex(p => OrdinalKeys.Instance.Equals(p.column, col) && Equals(p.value, value));
                if (i < 0) pairs.Add((col, value, 1));
                else pairs[i] = (pairs[i].column, pairs[i].value, pairs[i].count + 1);
            }
        }
        var defaults = new Dictionary<object, object?>(OrdinalKeys.Instance);
        var best = new Dictionary<object, int>(OrdinalKeys.Instance);
        foreach (var (col, value, count) in pairs)
        {
            // The values 1, 2, 2, 1 give two pairs with count 2; the strict comparison keeps 1,
            // which was met first.
            if (count > best.GetValueOrDefault(col))
            {
                best[col] = count;
                defaults[col] = value;
            }
        }
        var defaultMap = defaults.ToDictionary(p => p.Key, p => p.Value);

        var head = new StringBuilder();
        if (isMap)
            head.Append("t.key=").Append(ObjectToString(recordKeys, null)).Append('\r').Append("\r\n")
                .Append("t.default_value=").Append(ObjectToString(defaultMap, null)).Append("\r\n");
        else if (isList)
            head.Append("t.default_value=").Append(ObjectToString(defaultMap, null)).Append("\r\n");

        var body = new StringBuilder();
        if (isMap)
        {
            // records and recordKeys are filled side by side, so index i means the same record in
            // both. Records a, b, c with lv 1, 1, 2 come out as {}, {} and {["lv"]=2,}.
            for (var i = 0; i < records.Count; i++)
            {
                if (i > 0) body.Append("\r\n");
                body.Append("[\"").Append(EscapeKey(recordKeys[i])).Append("\"]=").Append(ObjectToString(records[i], defaultMap)).Append(',');
            }
        }
        else if (isList)
        {
            for (var i = 0; i < records.Count; i++)
            {
                if (i > 0) body.Append("\r\n");
                body.Append(ObjectToString(records[i], defaultMap)).Append(',');
            }
        }
        // The head stays outside Wrap, so the comma Wrap removes is one from the records.
        return FileHead + head + "\r\n" + Wrap(body.ToString()) + m_CompressEndStr;
    }

    /// <summary>The Lua text of one value; map entries equal to their column's default are left out.</summary>
    public static string ObjectToString(object? dict, IDictionary<object, object?>? defaultValues)
    {
        switch (dict)
        {
            case null:
                return "nil";
            case string s:
                // Backslashes are escaped first; done later, the ones added for quotes and
                // newlines would be doubled.
                return "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"";
            case IDictionary map:
            {
                var sb = new StringBuilder("{");
                foreach (DictionaryEntry e in map)
                {
                    if (defaultValues != null && defaultValues.TryGetValue(e.Key, out var def))
                    {
                        if (def == null && e.Value == null) continue;
                        if (def != null && def.Equals(e.Value)) continue;
                    }
                    sb.Append("[\"").Append(EscapeKey(e.Key)).Append("\"]=").Append(ObjectToString(e.Value, defaultValues)).Append(',');
                }
                return sb.Append('}').ToString();
            }
            case IList list:
            {
                var sb = new StringBuilder("{");
                foreach (var v in list)
                {
                    // A null item is written as nil and keeps its place. An item with empty text
                    // is dropped with its comma, as two commas in a row are not valid Lua.
                    var text = ObjectToString(v, defaultValues);
                    sb.Append(text);
                    if (text.Length > 0) sb.Append(',');
                }
                return sb.Append('}').ToString();
            }
            default:
                // Invariant culture keeps 1.5 from turning into 1,5, which Lua would read as two
                // values. A bool is not formattable, so it arrives as True or False and is put in
                // lower case.
                var plain = dict is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : dict.ToString() ?? "";
                return plain.Replace("False", "false").Replace("True", "true");
        }
    }

    private static string Wrap(string records)
    {
        var wrapped = "t.value={\r\n" + records + "\r\n};";
        // When each record ends in a comma, the last comma in the text is the one after the last
        // record. Text without a comma is returned unchanged.
        var last = wrapped.LastIndexOf(',');
        return last < 0 ? wrapped : wrapped.Remove(last, 1);
    }

    /// <summary>
    /// Numbers become text too, so the key 7 ends up as the string "7" in the Lua table.
    /// </summary>
    private static string KeyText(object? key) =>
        key is IFormattable f ? f.ToString(null, CultureInfo.InvariantCulture) : key?.ToString() ?? "";

    // Keys go between quotes in Lua source: escaped like string values, so a key can never become code.
    private static string EscapeKey(object? key) => KeyText(key).Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n");

    private static Dictionary<object, object?> Copy(IDictionary m)
    {
        var d = new Dictionary<object, object?>(OrdinalKeys.Instance);
        foreach (DictionaryEntry e in m) d[e.Key] = e.Value;
        return d;
    }

    private static void WriteBoth(string fileName, string content)
    {
        var name = fileName.Replace(".txt", "");
        var first = MainStart.ApplicationStreamingAssetsPath + "/Lua/Configs/" + name + m_fileSuffix;
        // Swaps the Dev/Client/Assets part of the data path for the config folder; a data path
        // without that part is used unchanged.
        var second = MainStart.ApplicationDataPath.Replace("Dev/Client/Assets", "配置表/data/lua/") + name + m_fileSuffix;
        foreach (var path in new[] { first, second })
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, content, new UTF8Encoding(false));
        }
    }

    /// <summary>Column names compare ordinally as text; other keys by their own equality.</summary>
    private sealed class OrdinalKeys : IEqualityComparer<object>
    {
        public static readonly OrdinalKeys Instance = new();

        public new bool Equals(object? a, object? b) =>
            a is string sa && b is string sb ? CustomOrdinalStringComparer.m_Comparer.Equals(sa, sb) : object.Equals(a, b);

        /// <summary>
        /// Must use the same string comparer as Equals, or equal column names could get different
        /// hashes and be taken for two columns.
        /// </summary>
        public int GetHashCode(object o) => o is string s ? CustomOrdinalStringComparer.m_Comparer.GetHashCode(s) : o.GetHashCode();
    }
}
