using System.Numerics;

namespace Engine;

/// <summary>
/// The nav data of the current engine context. Several data sets can be present at once (a scene's prebuilt
/// set, the set built around the player); queries see their union. Main thread only.
/// </summary>
public static class NavMesh
{
    /// <summary>Adds a data set placed at <paramref name="position"/>, turned by <paramref name="rotation"/> (about y).</summary>
    public static NavMeshHandle Add(NavMeshData data, Vector3 position = default, Quaternion rotation = default)
    {
        ArgumentNullException.ThrowIfNull(data);
        return NavWorld.Current.Add(data, position, rotation);
    }

    /// <summary>Takes a data set away; false when it was not there.</summary>
    public static bool Remove(NavMeshHandle handle) => NavWorld.Current.Remove(handle);

    /// <summary>The data of a set, or null when it is gone.</summary>
    public static NavMeshData? DataOf(NavMeshHandle handle) => NavWorld.Current.DataOf(handle);

    public static int DataSetCount => NavWorld.Current.Count;

    /// <summary>The point of the nav data nearest <paramref name="position"/>, no farther than <paramref name="maxDistance"/>, on an area in the mask.</summary>
    public static bool NearestPoint(Vector3 position, out NavHit hit, float maxDistance, int areaMask) =>
        NavWorld.Current.NearestPoint(position, out hit, maxDistance, areaMask);

    /// <summary>
    /// A path from <paramref name="from"/> (which must lie on the data) toward <paramref name="to"/>, into
    /// <paramref name="path"/>: Complete to the target, Partial to the reachable cell nearest it, or Invalid
    /// (and false) when the start is off the data.
    /// </summary>
    public static bool FindPath(Vector3 from, Vector3 to, int areaMask, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return NavWorld.Current.FindPath(from, to, areaMask, path);
    }
}
