namespace Engine;

public enum LoadMode { Single, Additive }

/// <summary>How much main-thread time a frame gives to instantiating a loading scene.</summary>
public enum LoadPriority { Low, Normal, High }
