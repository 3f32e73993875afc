/*
 * Holds four integers as a mutable value type, so assignment copies them.
 */
namespace Game.Util;

public struct Vector4Int
{
    public int x, y, z, w;

    public Vector4Int(int x, int y, int z, int w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }
}
