using Engine;

namespace Game.Core;

/// <summary>
/// Scratch lists reused by code that collects components without allocating; main thread only. A user fills
/// a list, reads it and empties it before returning.
/// </summary>
public static class CommonGcData
{
    public static readonly List<Renderer> s_RendererList = new(64);
    public static readonly List<Transform> s_TransformList = new(64);
    public static readonly List<Canvas> s_CanvasList = new(16);
}
