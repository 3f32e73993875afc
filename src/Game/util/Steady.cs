using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Util;

/// <summary>Waits for something on the screen or in the world to come to rest.</summary>
internal static class Steady
{
    /// <summary>
    /// A routine that ends once <paramref name="probe"/> has read the same (by <paramref name="same"/>) for
    /// <paramref name="frames"/> frames in a row, once <paramref name="maxSeconds"/> have passed, or as soon as
    /// <paramref name="goesOn"/> turns false (the caller asks it again). A probe that reads nothing starts the count
    /// anew.
    /// </summary>
    public static IEnumerator Until(Func<Vector3?> probe, Func<Vector3, Vector3, bool> same, int frames, float maxSeconds, Func<bool> goesOn)
    {
        Vector3? last = null;
        var still = 0;
        for (float waited = 0; waited < maxSeconds && still < frames; waited += GameTime.Delta)
        {
            yield return null;
            if (!goesOn()) yield break;
            var now = probe();
            still = now is { } n && last is { } was && same(n, was) ? still + 1 : 0;
            last = now;
        }
    }
}
