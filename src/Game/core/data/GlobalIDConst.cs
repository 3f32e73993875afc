using Game.Config;

namespace Game.Core;

/// <summary>Main-menu system ids and the coin item ids, the latter read from the sheet <c>itemData_set</c>.</summary>
public sealed class GlobalIDConst
{
    public const int MainMenuSysId_DoraZadu = 1;
    public const int MainMenuSysId_MyMonster = 2;
    public const int MainMenuSysId_Skill = 3;
    public const int MainMenuSysId_Settings = 4;
    public const int MainMenuSysId_Guild = 5;
    public const int MainMenuSysId_LifeSkill = 6;
    public const int MainMenuSysId_FishMap = 7;
    public const int MainMenuSysId_EquipBuild = 8;
    public const int MainMenuSysId_YaoShenYiPu = 9;
    public const int MainMenuSysId_Soulcard = 10;
    public const int MainMenuSysId_Mounts = 11;
    public const int MainMenuSysId_RankList = 12;
    public const int MainMenuSysId_Appearance = 18;

    public static GlobalIDConst? instance;

    public uint coinID;
    public uint bindCoinID;

    public static GlobalIDConst Instance => instance ??= new GlobalIDConst();

    // Re-read while 0, so a sheet that arrives with a patch is picked up.
    public uint CoinID => coinID != 0 ? coinID : coinID = ConfigDataMP.GetitemData_set()?.GetuintVal(itemData_set.uint_itemID_coin) ?? 0;

    public uint BindCoinID => bindCoinID != 0 ? bindCoinID : bindCoinID = ConfigDataMP.GetitemData_set()?.GetuintVal(itemData_set.uint_itemID_bindCoin) ?? 0;
}
