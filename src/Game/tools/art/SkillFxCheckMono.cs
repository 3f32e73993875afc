using System.Text;
using Engine;

namespace Game.Tools;

/// <summary>The skill tags the effect budgets are indexed by.</summary>
public enum SkillTagType
{
    BigSkill = 0,
    NormalSkill = 1,
}

/// <summary>One skill's effect measurements against its budget.</summary>
public sealed class SkillCheckData
{
    public uint skillID;
    public string skillName = "";
    public SkillTagType skillTagType;
    public string skillTypeName = "";
    public uint standDC;
    public uint standTriNum;
    public uint standParNum;
    public string overDC = "";
    public string overTriNum = "";
    public string overParNum = "";
    public int aveDC;
    public int aveTriNum;
    public int aveParNum;
    public float aveFrameTime;
    public int maxDC;
    public int maxTriNum;
    public int maxParNum;
    public float maxFrameTime;
}

/// <summary>The effect budgets of skills (draw calls, triangles, particles) and the record of the skill under check.</summary>
public sealed class SkillFxCheckMono : Behaviour
{
    public readonly uint[] standDC = [15, 12];
    public readonly uint[] standTri = [1500, 800];
    public readonly uint[] standPar = [50, 30];
    public int baseDC;
    public int baseTriNum;
    public int baseParNum;
    public float baseFrameTime;
    public int recDCCounts_OnePeriod;
    public int recTriCounts_OnePeriod;
    public int recParCounts_OnePeriod;
    public int recFTCounts_OnePeriod;
    public int totalDC_OnePeriod;
    public int totalTri_OnePeriod;
    public int totalPar_OnePeriod;
    public float totalFT_OnePeriod;
    public bool canCheck;
    public SkillCheckData? m_curSkillCheckData;
    public readonly List<string> allValidSkillIds = new();
    public readonly List<string> allSkillsData = new();
    public SceneObject? EntityTransRoot;
    private readonly StringBuilder m_stringBuilder = new();

    /// <summary>A record for the skill with the budgets of its tag filled in (ours: the measuring is not part of the client).</summary>
    public SkillCheckData NewRecord(uint skillId, string name, SkillTagType tag)
    {
        m_stringBuilder.Clear();
        int i = (int)tag;
        return new SkillCheckData
        {
            skillID = skillId, skillName = name, skillTagType = tag, skillTypeName = tag.ToString(),
            standDC = standDC[i], standTriNum = standTri[i], standParNum = standPar[i],
        };
    }
}
