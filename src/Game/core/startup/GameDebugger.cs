using Engine;

namespace Game.Core;

/// <summary>A component shell kept for scenes and templates that carry it; it does nothing.</summary>
public sealed class GameDebugger : Behaviour { }
