namespace Game.Config;

// Stands in for the config helper's map-entity loader; start-up only hands it its load information.
public sealed class ConfigDataMPMap : ConfigDataMPBase<ConfigDataMPMap>
{
}
