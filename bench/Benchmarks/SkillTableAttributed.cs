using MessagePack;

namespace Benchmarks;

/// <summary>The skill table as the library itself would read it.</summary>
[MessagePackObject]
public sealed class SkillTableAttributed
{
    [Key(0)] public Dictionary<uint, SkillRowAttributed>? m_items { get; set; }
}
