namespace Game.Config;

// Stands in for the patrol-NPC configuration loader; start-up only hands it its load information.
public sealed class ClientPatrolNPCConfigManager : ConfigDataMPBase<ClientPatrolNPCConfigManager>
{
}
