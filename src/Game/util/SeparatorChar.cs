/*
 * Names separator characters as compile-time constants, usable in case labels; other assemblies
 * take up a changed value only when recompiled.
 */
namespace Game.Util;

public static class SeparatorChar
{
    public const char comma = ',';
    public const char semicolon = ';';
    public const char vertical = '|';
    public const char horizontal = '-';
    public const char rightSlash = '/';
    public const char colon = ':';
    public const char dot = '.';
    public const char space = ' ';
    public const char underLine = '_';
    public const char leftBracket = '(';
    public const char rightBracket = ')';
}
