/*
 * Holds process-wide mutable switches: the flags start off, and ScrollViewMode starts at 1.
 */
namespace Game.Core;

/// <summary>Switches of the GM tools.</summary>
public static class GMConst
{
    public static bool ShowAllBuff = false;
    public static bool CanSelectPet = false;
    public static bool CanShowEntityID = false;
    public static int ScrollViewMode = 1;
}
