/*
 * Lets a test see which client messages were dispatched, and with what bytes, without a connection
 * behind them: each built-in row is copied into a recorder that logs to its owner.
 */
using Game.Net;
using MemoryStream = Game.Net.MemoryStream;

namespace Game.Tests.Net;

/// <summary>The built-in client-bound rows with handlers that record each dispatch instead of calling the connection.</summary>
public sealed class RecordingTable
{
    public readonly List<string> Calls = new();
    public readonly Dictionary<ushort, Message> Table = new();
    public Action<string, MemoryStream>? OnDispatch;

    public RecordingTable()
    {
        foreach (var (id, row) in Messages.builtinClientTable())
            Table[id] = new Recorder(row, this);
    }

    private sealed class Recorder(Message row, RecordingTable owner)
        : Message(row.id, row.name, row.msglen, row.argsType, row.argtypes)
    {
        public override void handleMessage(MemoryStream msgstream)
        {
            // Writes the unread bytes as hex without moving the read position, so OnDispatch,
            // which runs next, still finds the whole body.
            owner.Calls.Add(name + ":" + Convert.ToHexString(msgstream.data(), msgstream.rpos, msgstream.length()));
            owner.OnDispatch?.Invoke(name, msgstream);
        }
    }
}
