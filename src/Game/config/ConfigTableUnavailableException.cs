namespace Game.Config;

/// <summary>A lookup on a table that could not be loaded; unlike a miss, the caller cannot trust an answer.</summary>
public sealed class ConfigTableUnavailableException : InvalidOperationException
{
    public ConfigTableUnavailableException(string table)
        : base($"config table {table} is not available") => Table = table;

    public string Table { get; }
}
