using MessagePack;

namespace Game.Config.Readers;

/// <summary>A read failure that says where in the file it happened: type, member, element and row key, outermost first.</summary>
public sealed class ConfigReadException : MessagePackSerializationException
{
    public ConfigReadException(string where, Exception cause)
        : base($"{where}: {(cause is ConfigReadException inner ? inner.Message : ConfigReader.Innermost(cause).Message)}", cause)
    {
    }
}
