namespace Game.Net;

// Stands in for the generated entity-definition record of a raid application (carried only).
public sealed class RAID_APPLY_JOIN_CLIENT_VAL
{
}
