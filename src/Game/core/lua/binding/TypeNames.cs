namespace Ravel;

internal static class TypeNames
{
    /// <summary>"List`1[Int32]"-style names are unreadable in script errors; this gives "List<Int32>".</summary>
    public static string GetFriendlyName(this Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name;
        var tick = name.IndexOf('`');
        if (tick > 0) name = name[..tick];
        return name + "<" + string.Join(",", t.GetGenericArguments().Select(GetFriendlyName)) + ">";
    }
}
