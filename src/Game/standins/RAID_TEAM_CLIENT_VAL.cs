namespace Game.Net;

// Stands in for the generated entity-definition record of a raid team (carried only).
public sealed class RAID_TEAM_CLIENT_VAL
{
}
