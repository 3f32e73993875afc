using System.Runtime.InteropServices;

namespace Game.Net;

/// <summary>One 32-bit value seen as float, unsigned or signed; the packed reads build their results in it.</summary>
[StructLayout(LayoutKind.Explicit)]
public struct PackFloatXType
{
    [FieldOffset(0)] public float fv;
    [FieldOffset(0)] public uint uv;
    [FieldOffset(0)] public int iv;
}
