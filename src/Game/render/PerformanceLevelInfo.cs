using Game.Config;
using Game.World;

namespace Game.Render;

// Stands in for one performance level: the player's own limits and, of the level's fields, the applied row, the values scene streaming reads and the views' level-of-detail factors.
public sealed class PerformanceLevelInfo
{
    public CustomPerformanceInfo Custom = new();

    public performanceLevel_performanceLevel? Row { get; private set; }

    /// <summary>The LOD factor of scene models; 1 leaves the heights as loaded.</summary>
    public float SceneModelLod { get; private set; } = 1;

    /// <summary>The smooth-loading distance factor.</summary>
    public float SmoothLoadSqrFactor { get; private set; } = 1;

    /// <summary>The instancing limits per kind (grass, tree, bush, other); every band reachable with no row.</summary>
    public GPUInstancingLevels Gpu { get; private set; } = new();

    // The level-of-detail factors of views by their relation to the player; 1 leaves a model's heights as loaded.
    public float SelfLod { get; private set; } = 1;
    public float SelfPetLod { get; private set; } = 1;
    public float TeammateLod { get; private set; } = 1;
    public float TeammatePetLod { get; private set; } = 1;
    public float GroupMemberLod { get; private set; } = 1;
    public float GroupMemberPetLod { get; private set; } = 1;
    public float FriendLod { get; private set; } = 1;
    public float FriendPetLod { get; private set; } = 1;
    public float GuildMemberLod { get; private set; } = 1;
    public float GuildMemberPetLod { get; private set; } = 1;
    public float OtherMemberLod { get; private set; } = 1;
    public float OtherMemberPetLod { get; private set; } = 1;
    public float NPCLod { get; private set; } = 1;
    public float MonsterLod { get; private set; } = 1;
    public float BossLod { get; private set; } = 1;

    public int[] GpuMax => Gpu.GpuMax;
    public int[] GpuLod => Gpu.GpuLod;

    public void SetRow(performanceLevel_performanceLevel row)
    {
        Row = row;
        SceneModelLod = row.m_sceneModelLod;
        SmoothLoadSqrFactor = row.m_SmoothLoaderRange;
        Gpu = GPUInstancingLevels.FromRow(row);
        SelfLod = row.m_selfLod;
        SelfPetLod = row.m_selfPetLod;
        TeammateLod = row.m_teammateLod;
        TeammatePetLod = row.m_teammatePetLod;
        GroupMemberLod = row.m_groupMemberLod;
        GroupMemberPetLod = row.m_groupMemberPetLod;
        FriendLod = row.m_friendLod;
        FriendPetLod = row.m_friendPetLod;
        GuildMemberLod = row.m_guildMemberLod;
        GuildMemberPetLod = row.m_guildMemberPetLod;
        OtherMemberLod = row.m_otherLod;
        OtherMemberPetLod = row.m_otherPetLod;
        NPCLod = row.m_NPCLod;
        MonsterLod = row.m_monsterLod;
        BossLod = row.m_BOSSLod;
    }
}
