using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// <see cref="EngineObject.IsAlive"/> for a value already typed as an engine object: the drawing loops ask it of every
/// renderer, mesh, material, texture and bone each frame, and the general form pays a type test at every call.
/// </summary>
internal static class Alive
{
    public static bool Of([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
