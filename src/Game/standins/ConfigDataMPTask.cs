namespace Game.Config;

// Stands in for the config helper's task-template loader; start-up only hands it its load information.
public sealed class ConfigDataMPTask : ConfigDataMPBase<ConfigDataMPTask>
{
}
