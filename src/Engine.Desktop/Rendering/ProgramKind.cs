namespace Engine.Desktop;

/// <summary>The GLSL programs the desktop drawer has; a material's shader name picks one.</summary>
internal enum ProgramKind { Lit, Terrain, Grass, Vegetation, VegetationDepth, Sky }
