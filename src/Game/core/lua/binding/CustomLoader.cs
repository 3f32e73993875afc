namespace Ravel;

/// <summary>A module loader: the chunk's bytes for the module name, or null; it may rename the chunk.</summary>
public delegate byte[]? CustomLoader(ref string filepath);
