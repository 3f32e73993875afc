namespace Game.Util;

/// <summary>
/// The exact, code-unit-by-code-unit text comparer of every map keyed by paths, asset names or translation keys.
/// </summary>
public sealed class CustomOrdinalStringComparer : IEqualityComparer<string>
{
    public static readonly CustomOrdinalStringComparer m_Comparer = new();

    public static CustomOrdinalStringComparer GetComparer() => m_Comparer;

    public bool Equals(string? a, string? b) => string.Equals(a, b, StringComparison.Ordinal);

    public int GetHashCode(string c) => c.GetHashCode();
}
