using Engine;

namespace Game.Core;

/// <summary>
/// Scratch lists reused by code that collects components without allocating; main thread only. A user fills
/// a list, reads it and empties it before returning. The renderer and canvas lists arrive with the engine's
/// rendering and UI modules.
/// </summary>
public static class CommonGcData
{
    public static readonly List<Transform> s_TransformList = new(64);
}
