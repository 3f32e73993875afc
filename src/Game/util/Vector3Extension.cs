/*
 * Formats vectors with the invariant culture, so the decimal mark is a point under any locale, and
 * flattens them onto a coordinate plane by zeroing one component.
 */
using System.Globalization;
using System.Numerics;

namespace Game.Util;

public static class Vector3Extension
{
    public static string ToDetailStirng(this Vector3 v) =>
        string.Format(CultureInfo.InvariantCulture, "({0},{1},{2})", v.X, v.Y, v.Z);

    public static string ToStringEx(this Vector3 v) => ToDetailStirng(v);

    public static Vector3 Toxz(this Vector3 v) => new(v.X, 0, v.Z);
    public static Vector3 Toxy(this Vector3 v) => new(v.X, v.Y, 0);
    public static Vector3 Toyz(this Vector3 v) => new(0, v.Y, v.Z);
}
