namespace Game.Resources;

/// <summary>One line of a patch list: a file relative to the data folder, its MD5 text, its archive's size and its version folder.</summary>
public sealed class PatchFileInfo
{
    public string Name = "";
    public string Hash = "";
    public int Size;
    public string Version = "";

    /// <summary>Silent refetches after an archive whose file did not match <see cref="Hash"/>.</summary>
    internal int MismatchCount;
}
