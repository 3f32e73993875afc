namespace Game.Net;

/// <summary>The fixed message table of the protocol, by id per direction and by name.</summary>
public static partial class Messages
{
    public static Dictionary<ushort, Message> loginappMessages = new();
    public static Dictionary<ushort, Message> baseappMessages = new();
    public static Dictionary<ushort, Message> clientMessages = new();
    public static Dictionary<string, Message> messages = new();

    public static bool init()
    {
        foreach (var (map, msg) in builtinRows())
        {
            messages[msg.name] = msg;
            var ids = map switch
            {
                "client" => clientMessages,
                "loginapp" => loginappMessages,
                _ => baseappMessages,
            };
            ids[msg.id] = messages[msg.name];
        }
        return true;
    }

    public static void clear()
    {
        loginappMessages = new();
        baseappMessages = new();
        clientMessages = new();
        messages = new();
        init();
    }

    /// <summary>A fresh copy of the client-bound rows by id, apart from the shared maps.</summary>
    internal static Dictionary<ushort, Message> builtinClientTable()
    {
        var table = new Dictionary<ushort, Message>();
        foreach (var (map, msg) in builtinRows())
            if (map == "client") table[msg.id] = msg;
        return table;
    }
}
