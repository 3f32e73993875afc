namespace Game.Resources;

/// <summary>Where one bundle lies: its MD5 text, its block file, the position of its lead byte and its recorded length.</summary>
public readonly record struct ABItem(string md5, string blockName, uint offset, uint length);
