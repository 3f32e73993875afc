namespace Game.Net;

public static class KBEMath
{
    /// <summary>Marks a component that a volatile update does not carry.</summary>
    public const float KBE_FLT_MAX = float.MaxValue;
}
