using Game.Config;
using Game.World;

namespace Game.Render;

/// <summary>
/// The current performance level: one record, filled field by field from a level's row, that the views, scene
/// streaming, the interface, effects, dynamic resolution and the scripts read in place.
/// </summary>
public sealed class PerformanceLevelInfo
{
    /// <summary>The level the player chose.</summary>
    public int Level = -1;

    /// <summary>The id of the row in use.</summary>
    public int RealLevel = -1;

    public bool WhiteListControl = true;
    public float ScreenScale = 1;
    public int FrameLimit = 30;
    public bool EnableMonsterOutline;
    public bool EnableNpcOutline;
    public CustomPerformanceInfo Custom = new();
    public int FxMaxNum = 100;
    public int FxHitOtherMaxNum = 10;
    public int FxAttackSelfMaxNum = 10;

    /// <summary>The applied row; null before the first.</summary>
    public performanceLevel_performanceLevel? Row { get; private set; }

    /// <summary>The LOD factor of scene models; 1 leaves the heights as loaded.</summary>
    public float SceneModelLod { get; set; } = 1;

    /// <summary>The smooth-loading distance factor.</summary>
    public float SmoothLoadSqrFactor { get; set; } = 1;

    /// <summary>The instancing limits per kind (grass, tree, bush, other); every band reachable with no row.</summary>
    public GPUInstancingLevels Gpu { get; private set; } = new();

    // The level-of-detail factors of views by their relation to the player; 1 leaves a model's heights as loaded.
    public float SelfLod { get; set; } = 1;
    public float SelfPetLod { get; set; } = 1;
    public float TeammateLod { get; set; } = 1;
    public float TeammatePetLod { get; set; } = 1;
    public float GroupMemberLod { get; set; } = 1;
    public float GroupMemberPetLod { get; set; } = 1;
    public float FriendLod { get; set; } = 1;
    public float FriendPetLod { get; set; } = 1;
    public float GuildMemberLod { get; set; } = 1;
    public float GuildMemberPetLod { get; set; } = 1;
    public float OtherMemberLod { get; set; } = 1;
    public float OtherMemberPetLod { get; set; } = 1;
    public float NPCLod { get; set; } = 1;
    public float MonsterLod { get; set; } = 1;
    public float BossLod { get; set; } = 1;

    // The effects' detail factors and limits.
    public float PlayerFxLod;
    public float OtherPlayerFxLod;
    public int OtherPlayerFxMaxLod;
    public float SceneFxLod;
    public float OtherFxLod;
    public float UIFxLod;

    public int MasterTextureLimit;
    public int ResloadNumOnetime = 100;
    public int Blendweight = 1;
    public int ReflectiveWaterPrecision = 256;
    public int ReflectiveModelPrecision = 256;

    public int[] GpuMax => Gpu.GpuMax;
    public int[] GpuLod => Gpu.GpuLod;

    /// <summary>Copies every field a level's row gives into this record (the custom part included).</summary>
    public void SetRow(performanceLevel_performanceLevel row)
    {
        Row = row;
        Custom ??= new CustomPerformanceInfo();
        RealLevel = (int)row.m_Id;
        WhiteListControl = row.m_ifWhiteListControl == 1;
        FrameLimit = row.m_frameLimit;
        EnableMonsterOutline = row.m_monsterStrokeIsOpen == 1;
        EnableNpcOutline = row.m_NPCStrokeIsOpen == 1;
        FxMaxNum = row.m_fxNum;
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
        PlayerFxLod = row.m_playerFxLod;
        OtherPlayerFxLod = row.m_otherplayerFxLod;
        OtherPlayerFxMaxLod = row.m_otherplayerFxMaxLod;
        SceneFxLod = row.m_sceneFxLod;
        OtherFxLod = row.m_otherFxLod;
        UIFxLod = row.m_UIFxLod;
        MasterTextureLimit = row.m_masterTextureLimit;
        ResloadNumOnetime = row.m_maxSimultaneousDownloads;
        Blendweight = row.m_blendweight;
        ReflectiveWaterPrecision = row.m_reflectiveWaterPrecision;
        ReflectiveModelPrecision = row.m_reflectiveModelPrecision;
        var c = Custom;
        c.ShaderLevel = row.m_shaderLOD;
        c.ScreenAvatarMaxNum = row.m_tongping;
        c.ScreenPetMaxNum = row.m_tongpingPet;
        c.OutlineMaxNum = row.m_strokeNum;
        c.MSAAQuality = row.m_MSAAQuality_Android;
        c.ShadowQuality = row.m_shadowQuality;
        c.PcShadowQuality = row.m_pcShadowQuality;
        c.EnableDistanceShadowMask = row.m_enableDistanceShadowMask == 1;
        c.EnablePP = row.m_enablePPE == 1;
        c.EnableDOF = row.m_enableDOF == 1;
        c.EnableBlur = row.m_enableBlur == 1;
        c.EnableBloom = row.m_enableBloom == 1;
        c.EnableHDR = row.m_enableHDR == 1;
    }
}
