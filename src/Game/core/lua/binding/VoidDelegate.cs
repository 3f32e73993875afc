namespace Ravel;

/// <summary>A host callback with no argument and no result, handed to the scripts inside event arguments.</summary>
public delegate void VoidDelegate();
