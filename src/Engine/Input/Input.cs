namespace Engine;

/// <summary>The input state the game reads; only the multi-touch switch so far.</summary>
public static partial class Input
{
    /// <summary>Whether more than one touch is reported at a time; off, only the first finger counts.</summary>
    public static bool MultiTouch { get; set; }
}
