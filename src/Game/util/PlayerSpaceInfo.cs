namespace Game.Util;

/// <summary>
/// The fields of the local player's entity that the space queries read. Stands in for the player entity of
/// the game-server connection until the entity views are wired.
/// </summary>
public sealed record PlayerSpaceInfo(uint spaceNo, uint guildSpaceNo, ulong guildUUID, ulong homeSpaceOwnerGbId, ulong gbId);
