using System.Numerics;

namespace Game.Navigation;

/// <summary>What the path-find command needs of the walking player view.</summary>
public interface INavEntity
{
    /// <summary>Walk without collider checks where the ground is known to be open (main city, guild spaces).</summary>
    bool IsUseNavAggressiveStrategy { get; }

    Vector3 Position { get; }

    /// <summary>A new planning begins: the running automatic move pauses without being interrupted.</summary>
    void OnNavigationStart();

    /// <summary>Walks the points; the callback comes when the leg is done.</summary>
    void MoveToPointWithPathFinding(Vector3 target, List<Vector3> wayPoints, float distanceSpan, Action<bool> callback, bool final, bool needColliderCheck);

    /// <summary>Teleports to the teleporter; <paramref name="onTeleportEnd"/> comes with the server's teleport-done event.</summary>
    void ForceTeleporting(int telId, bool isAutoNavigation, Action onTeleportEnd);
}
