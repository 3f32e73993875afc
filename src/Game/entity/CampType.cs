namespace Game.Entity;

/// <summary>The camp a view stands in seen from another, as the skills' target rules number them.</summary>
public enum CampType
{
    CT_None = -1,
    CT_All = 0,
    CT_Enemy = 1,
    CT_Self = 2,
    CT_Friend = 3,
    CT_CreationMaster = 4,
}
