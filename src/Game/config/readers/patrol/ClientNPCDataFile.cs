using MessagePack;

namespace Game.Config.Readers.Own;

/// <summary>
/// Reads "clientnpcconfig.txt" and checks the rules the patrol NPCs rely on: every list sorted by ascending,
/// unique entry id (records are found by halving the lists), one idle time and speed per path point, and one
/// speaker and wait per message. A file that breaks them is refused whole with an error that names the file,
/// since an unsorted list would silently hide records and a short per-point list would fail later in a view.
/// </summary>
public static class ClientNPCDataFile
{
    public const string FileName = "clientnpcconfig.txt";

    /// <summary>The configuration held by the bytes; throws <see cref="InvalidDataException"/> naming the file for anything unreadable or against the rules.</summary>
    public static ClientNPCData Read(byte[] bytes, string fileName = FileName)
    {
        ClientNPCData? data;
        try
        {
            data = ConfigSerializer.Deserialize<ClientNPCData?>(bytes);
        }
        catch (MessagePackSerializationException ex)
        {
            throw new InvalidDataException($"\"{fileName}\" is not a readable patrol-NPC file: {Innermost(ex).Message}", ex);
        }
        if (data == null) throw new InvalidDataException($"\"{fileName}\" holds no patrol-NPC configuration");
        var problems = Check(data);
        if (problems.Count > 0)
            throw new InvalidDataException($"\"{fileName}\" breaks the patrol-NPC file rules: {string.Join("; ", problems.Take(5))}"
                + (problems.Count > 5 ? $" (and {problems.Count - 5} more)" : ""));
        return data;
    }

    /// <summary>The configuration, or none after logging why the file was refused.</summary>
    public static ClientNPCData? TryRead(byte[] bytes, string fileName = FileName)
    {
        try
        {
            return Read(bytes, fileName);
        }
        catch (InvalidDataException ex)
        {
            Engine.Log.Error(ex.Message);
            return null;
        }
    }

    /// <summary>Writes the configuration as the client reads it (LZ4 block array); a configuration against the rules is refused.</summary>
    public static byte[] Write(ClientNPCData data)
    {
        var problems = Check(data);
        if (problems.Count > 0) throw new InvalidDataException($"the patrol-NPC configuration breaks the file rules: {string.Join("; ", problems.Take(5))}");
        return MessagePackSerializer.Serialize(data, ConfigSerializer.Options);
    }

    /// <summary>Every breach of the file rules, in list order; empty when the configuration keeps them all.</summary>
    public static List<string> Check(ClientNPCData data)
    {
        var problems = new List<string>();
        CheckOrder(data.baselist, nameof(data.baselist), problems);
        CheckOrder(data.idleList, nameof(data.idleList), problems);
        CheckOrder(data.loopMoveList, nameof(data.loopMoveList), problems);
        CheckOrder(data.randomMoveList, nameof(data.randomMoveList), problems);
        CheckOrder(data.messageActionlist, nameof(data.messageActionlist), problems);
        CheckOrder(data.animActionlist, nameof(data.animActionlist), problems);
        CheckOrder(data.distanceTriggerList, nameof(data.distanceTriggerList), problems);
        foreach (var loop in data.loopMoveList)
        {
            int points = loop.Points?.Count ?? 0;
            if (points == 0) problems.Add($"loop-move {loop.Id} has no points");
            if ((loop.IdleTimes?.Count ?? 0) != points || (loop.Speeds?.Count ?? 0) != points)
                problems.Add($"loop-move {loop.Id} has {points} points, {loop.IdleTimes?.Count ?? 0} idle times and {loop.Speeds?.Count ?? 0} speeds");
        }
        foreach (var message in data.messageActionlist)
        {
            int messages = message.LinkedMessages?.Count ?? 0;
            if ((message.LinkedEntities?.Count ?? 0) != messages || message.LinkedDurations.Count != messages)
                problems.Add($"message-action {message.Id} has {messages} messages, {message.LinkedEntities?.Count ?? 0} speakers and {message.LinkedDurations.Count} waits");
        }
        return problems;
    }

    private static void CheckOrder<T>(List<T> list, string name, List<string> problems) where T : BaseSimplePatrolConfig
    {
        for (int i = 1; i < list.Count; i++)
        {
            if (list[i].Id == list[i - 1].Id) problems.Add($"{name} holds id {list[i].Id} twice");
            else if (list[i].Id < list[i - 1].Id) problems.Add($"{name} is not in ascending id order at id {list[i].Id} (after {list[i - 1].Id})");
        }
    }

    private static Exception Innermost(Exception ex)
    {
        while (ex.InnerException != null) ex = ex.InnerException;
        return ex;
    }
}
