using System.Numerics;
using MessagePack;
using MessagePack.Formatters;

namespace Game.Config.Readers.Own;

/// <summary>
/// The formatters of the patrol-NPC file: its ten record kinds, the seven record lists (which drop nil records)
/// and the value lists the records hold. Answers null for any other type so that the next resolver is asked.
/// </summary>
public sealed class PatrolResolver : IFormatterResolver
{
    public static readonly PatrolResolver Instance = new();

    private static readonly Dictionary<Type, Func<object>> s_formatters = new()
    {
        [typeof(ClientNPCData)] = () => new ClientNPCDataFormatter(),
        [typeof(BaseSimplePatrolConfig)] = () => new BaseSimplePatrolConfigFormatter(),
        [typeof(SimplePatrolNPCBaseConfig)] = () => new SimplePatrolNPCBaseConfigFormatter(),
        [typeof(SimplePatrolIdleConfig)] = () => new SimplePatrolIdleConfigFormatter(),
        [typeof(SimplePatrolLoopMoveConfig)] = () => new SimplePatrolLoopMoveConfigFormatter(),
        [typeof(SimplePatrolRandomMoveConfig)] = () => new SimplePatrolRandomMoveConfigFormatter(),
        [typeof(SimpleMessageActionConfig)] = () => new SimpleMessageActionConfigFormatter(),
        [typeof(SimpleAnimActionConfig)] = () => new SimpleAnimActionConfigFormatter(),
        [typeof(SimpleDistanceTriggerConfig)] = () => new SimpleDistanceTriggerConfigFormatter(),
        [typeof(SimpleDialogActionConfig)] = () => new SimpleDialogActionConfigFormatter(),
        [typeof(List<SimplePatrolNPCBaseConfig>)] = () => new PatrolRecordListFormatter<SimplePatrolNPCBaseConfig>(),
        [typeof(List<SimplePatrolIdleConfig>)] = () => new PatrolRecordListFormatter<SimplePatrolIdleConfig>(),
        [typeof(List<SimplePatrolLoopMoveConfig>)] = () => new PatrolRecordListFormatter<SimplePatrolLoopMoveConfig>(),
        [typeof(List<SimplePatrolRandomMoveConfig>)] = () => new PatrolRecordListFormatter<SimplePatrolRandomMoveConfig>(),
        [typeof(List<SimpleMessageActionConfig>)] = () => new PatrolRecordListFormatter<SimpleMessageActionConfig>(),
        [typeof(List<SimpleAnimActionConfig>)] = () => new PatrolRecordListFormatter<SimpleAnimActionConfig>(),
        [typeof(List<SimpleDistanceTriggerConfig>)] = () => new PatrolRecordListFormatter<SimpleDistanceTriggerConfig>(),
        [typeof(List<Vector3>)] = () => new ConfigListFormatter<Vector3>(),
        [typeof(List<float>)] = () => new ConfigListFormatter<float>(),
        [typeof(List<uint>)] = () => new ConfigListFormatter<uint>(),
        [typeof(List<string>)] = () => new ConfigListFormatter<string>(),
    };

    private PatrolResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => FormatterCache<T>.Formatter;

    // The runtime fills each type's slot exactly once, also when several threads ask first at the same time.
    private static class FormatterCache<T>
    {
        public static readonly IMessagePackFormatter<T>? Formatter =
            s_formatters.TryGetValue(typeof(T), out var make) ? (IMessagePackFormatter<T>)make() : null;
    }
}
