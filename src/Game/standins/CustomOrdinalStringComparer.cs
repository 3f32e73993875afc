/*
 * Compares, hashes and orders strings by UTF-16 code unit, regardless of culture, so strings that
 * compare equal also share a hash code and sort together.
 */
namespace Game.Standins;

/// <summary>Stands in for the utility library's ordinal text comparer.</summary>
public sealed class CustomOrdinalStringComparer : IEqualityComparer<string>, IComparer<string>
{
    public static readonly CustomOrdinalStringComparer Instance = new();

    public bool Equals(string? x, string? y) => string.Equals(x, y, StringComparison.Ordinal);

    public int GetHashCode(string obj) => StringComparer.Ordinal.GetHashCode(obj);

    public int Compare(string? x, string? y) => string.CompareOrdinal(x, y);
}
