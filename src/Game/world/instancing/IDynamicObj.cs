using System.Numerics;
using Engine;

namespace Game.World.Bigworld;

/// <summary>Something a <see cref="DynamicLoader"/> watches: a bounding sphere that is shown by band and visibility.</summary>
public interface IDynamicObj
{
    Vector3 Position { get; }

    float Radius { get; }

    bool IsShow { get; }

    /// <summary>A band and visibility report; the band is counted within the reporting loader's own distances.</summary>
    void SwitchCullingState(int distance, bool isVisable, int beginIndex);

    void SwitchCullingState(CullingBandChange evt, int beginIndex);

    /// <summary>Whether the object may be shown at all right now.</summary>
    bool CanShow();
}
