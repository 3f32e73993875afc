/*
 * Holds hand-written counts against the parsed config schema, one test for each kind of entry:
 * keyed tables, own data records and settings sheets. The schema file is read and parsed once into
 * a static list, and each case looks up its entry there by name, checks the entry's kind and then
 * compares the counts. Nothing here opens a config table, so a failure points at the schema or at
 * the number in the row. When the schema gains or loses a member on purpose, the matching row has
 * to change with it.
 */
using ConfigGen;

namespace Game.Tests.Config.Readers;

/// <summary>
/// The member counts, key types and sheet key counts that the table layouts state, held against the schema,
/// so that a dropped or doubled line in a long layout fails here rather than in a real file.
/// </summary>
public sealed class SchemaLayoutCountTests
{
    /// <summary>
    /// Static, because xunit creates a new instance of the class for each case and the schema would
    /// otherwise be parsed again for every row. The cases only read the list. If the file is
    /// missing or does not parse, the type initializer fails and takes all the tests of this class
    /// with it.
    /// </summary>
    private static readonly List<SchemaEntry> Entries =
        SchemaParser.Parse(File.ReadAllText(Path.Combine(GeneratedCodeTestsRoot(), Generator.SchemaPath)));

    /// <summary>
    /// Finds an entry by its exact name, with case respected, so message_Message and
    /// message_message would be two different names. An absent name fails with a message that says
    /// which one, instead of a null reference later. A name that occurs twice makes SingleOrDefault
    /// throw, so a doubled entry is noticed here as well.
    /// </summary>
    private static SchemaEntry Entry(string name) =>
        Entries.SingleOrDefault(e => e.Name == name) ?? throw new Xunit.Sdk.XunitException($"{name} is not in the schema");

    /// <summary>
    /// Each row gives the record name, the key type as the schema spells it, and the number of
    /// members. The row for conflict_priority, for example, demands a table keyed by uint whose
    /// records have two members. Only the number is compared, so two members that swap places or a
    /// member that changes its type would still pass.
    /// </summary>
    [Theory]
    [InlineData("achievement_kunkunLevelRelate", "uint", 8)]
    [InlineData("activityControl_activityData", "uint", 34)]
    [InlineData("appearance_dressUpData", "uint", 18)]
    [InlineData("appearance_hairData", "uint", 18)]
    [InlineData("appearance_ModelResource", "uint", 9)]
    [InlineData("appearance_weaponHuanHua", "uint", 28)]
    [InlineData("appearance_wingData", "uint", 18)]
    [InlineData("aureola_aureola", "uint", 8)]
    [InlineData("banghuixuanzhan_occupyPointdata", "int", 3)]
    [InlineData("buff_buff", "uint", 23)]
    [InlineData("buildingDoraZadu_BuildingExpand", "int", 9)]
    [InlineData("buildingDoraZadu_field_building", "uint", 28)]
    [InlineData("buildingDoraZadu_Limit", "int", 13)]
    [InlineData("cameraData_dunCamera", "uint", 3)]
    [InlineData("cameraData_preSetCamera", "uint", 6)]
    [InlineData("challengeRaid_challengeRaidUnlock", "int", 11)]
    [InlineData("character_charData", "uint", 72)]
    [InlineData("character_roleData", "uint", 30)]
    [InlineData("character_shapingResource", "uint", 10)]
    [InlineData("cinemaPlay_cinemaPlay", "uint", 12)]
    [InlineData("conflict_priority", "uint", 2)]
    [InlineData("conflict_status", "int", 6)]
    [InlineData("creation_creation", "uint", 21)]
    [InlineData("creep_base", "uint", 82)]
    [InlineData("creep_bornState", "uint", 7)]
    [InlineData("creep_force", "uint", 8)]
    [InlineData("devicesConfig_gyroModel", "uint", 4)]
    [InlineData("devicesConfig_model", "uint", 4)]
    [InlineData("dunEditorConfig_dunEditorEvent", "uint", 5)]
    [InlineData("dunEditorConfig_dunEditorValue", "uint", 8)]
    [InlineData("fightProp_fightTargetType", "string", 2)]
    [InlineData("fishing_area", "uint", 10)]
    [InlineData("fishing_fishingRod", "uint", 12)]
    [InlineData("fx_fx", "uint", 17)]
    [InlineData("fx_gearSetFx", "uint", 11)]
    [InlineData("fx_nodeData", "string", 3)]
    [InlineData("gamePlay_gamePlay", "uint", 66)]
    [InlineData("gamePlay_loading", "uint", 7)]
    [InlineData("gamePlay_singleSceneData", "string", 15)]
    [InlineData("gearBase_dropFx", "uint", 3)]
    [InlineData("gearBase_gearBase", "uint", 42)]
    [InlineData("gearEnhance_setEffect", "uint", 19)]
    [InlineData("homeDefence_base", "uint", 31)]
    [InlineData("itemData_dropFx", "uint", 2)]
    [InlineData("itemData_itemData", "uint", 51)]
    [InlineData("kunkun_feedKun", "uint", 43)]
    [InlineData("kunkun_newFarm", "uint", 16)]
    [InlineData("localizeConst_artFontPath", "string", 2)]
    [InlineData("localizeConst_mouldCover", "int", 2)]
    [InlineData("login_dealType", "uint", 2)]
    [InlineData("login_drevinErrorCode", "uint", 3)]
    [InlineData("Mapinfo_Godscene", "uint", 8)]
    [InlineData("message_battleLog", "uint", 3)]
    [InlineData("message_guildLog", "uint", 3)]
    [InlineData("message_Message", "uint", 12)]
    [InlineData("message_push", "uint", 9)]
    [InlineData("modelRes_monsterRes", "string", 18)]
    [InlineData("mounts_mounts", "uint", 26)]
    [InlineData("NPC_airWall", "uint", 5)]
    [InlineData("NPC_lingqiPoint", "uint", 10)]
    [InlineData("NPC_NPC", "uint", 31)]
    [InlineData("NPC_Pick", "uint", 30)]
    [InlineData("NPC_teleporter", "uint", 11)]
    [InlineData("overSeaConst_actTurnCards", "uint", 2)]
    [InlineData("overSeaConst_limitedGift", "uint", 5)]
    [InlineData("overSeaConst_loginpanel", "uint", 10)]
    [InlineData("overSeaConst_lotteryShop", "uint", 19)]
    [InlineData("overSeaConst_payReturn", "uint", 10)]
    [InlineData("overSeaConst_xuanZhongGift", "uint", 12)]
    [InlineData("performanceLevel_performanceLevel", "uint", 61)]
    [InlineData("performanceLevel_whiteList", "uint", 13)]
    [InlineData("petData_appearance", "uint", 6)]
    [InlineData("petData_appearanceRes", "uint", 8)]
    [InlineData("petData_petData", "uint", 87)]
    [InlineData("petData_petTexture", "uint", 6)]
    [InlineData("rewardData_rewardData", "uint", 9)]
    [InlineData("rune_rune", "uint", 6)]
    [InlineData("shenlongpan_occupyPointData", "int", 14)]
    [InlineData("shenlongpan_rebornPointData", "int", 3)]
    [InlineData("skill_skill", "uint", 85)]
    [InlineData("soulCard_base", "uint", 24)]
    [InlineData("soulCardDungeon_soulPillar", "int", 18)]
    [InlineData("sound_OverseaDetail", "string", 2)]
    [InlineData("sound_snapShots", "int", 2)]
    [InlineData("sound_sound", "uint", 8)]
    [InlineData("sound_soundConst", "int", 3)]
    [InlineData("sound_stepSound", "int", 2)]
    [InlineData("taskClass_taskClassInfo", "int", 15)]
    [InlineData("title_title", "uint", 17)]
    [InlineData("transform_changeAppearance", "uint", 9)]
    [InlineData("transform_transform", "uint", 23)]
    [InlineData("uiConfig_color", "uint", 5)]
    [InlineData("uiConfig_textType", "uint", 6)]
    [InlineData("uiConfig_uiVisible", "uint", 5)]
    [InlineData("weatherData_weatherData", "uint", 13)]
    [InlineData("worldConfig_Area", "uint", 15)]
    [InlineData("worldConfig_damageNum", "uint", 11)]
    [InlineData("worldConfig_Environment", "uint", 12)]
    [InlineData("worldConfig_Fishing", "uint", 2)]
    [InlineData("worldConfig_nameColor", "string", 5)]
    [InlineData("worldMonsterRefresh_loadLimit", "uint", 11)]
    [InlineData("wuwangEvent_point", "uint", 11)]
    [InlineData("wuwangYaoShen_firstSightTask", "uint", 3)]
    public void KeyedTableRecordHasItsStatedMembersAndKeyType(string record, string keyType, int members)
    {
        var e = Entry(record);
        // The kind comes first, so a name that belongs to a sheet or an own record is reported as
        // such and not as a puzzling wrong count.
        Assert.Equal(EntryKind.Table, e.Kind);
        // The key type is compared as text; int and uint are different answers here even where the
        // keys in use would fit both.
        Assert.Equal(keyType, e.KeyType);
        // Counts the members listed in the schema entry itself, without going through the Model as
        // the own data records do.
        Assert.Equal(members, e.Members.Count);
    }

    /// <summary>
    /// Each row gives a record name and the number of elements its array has in the file. For a
    /// derived record that number includes the inherited members, so it can be larger than the
    /// number of lines in the record's own schema entry.
    /// </summary>
    [Theory]
    [InlineData("SimpleChunkDataMP", 1)]
    [InlineData("SimpleChunkDataVisibleGroup", 2)]
    [InlineData("CommonResItem", 7)]
    [InlineData("LightMapItem", 4)]
    [InlineData("ChunkDetailDataMP", 7)]
    [InlineData("ChunkDetailLightMapMP", 3)]
    [InlineData("BigObjectConfig", 1)]
    [InlineData("BigObjectItem", 2)]
    [InlineData("MapEntityCollection", 1)]
    [InlineData("MapEntity", 11)]
    [InlineData("MapEntityCategoryCollection", 1)]
    [InlineData("TaskTargetTemplateConfigs", 1)]
    [InlineData("TaskTemplateConfigs", 1)]
    [InlineData("TaskStateInfo", 1)]
    [InlineData("TaskStateList", 1)]
    [InlineData("WalkableData", 1)]
    [InlineData("ClientNPCData", 7)]
    [InlineData("SimplePatrolNPCBaseConfig", 7)]
    [InlineData("SimplePatrolIdleConfig", 7)]
    [InlineData("SimplePatrolLoopMoveConfig", 5)]
    [InlineData("SimplePatrolRandomMoveConfig", 6)]
    [InlineData("SimpleMessageActionConfig", 6)]
    [InlineData("SimpleAnimActionConfig", 3)]
    [InlineData("SimpleDistanceTriggerConfig", 2)]
    [InlineData("SimpleDialogActionConfig", 2)]
    [InlineData("BaseSimplePatrolConfig", 1)]
    public void OwnDataRecordHasItsStatedElements(string record, int elements)
    {
        // Entry has to succeed before the lookup by name below, so an unknown record fails with
        // its name in the message.
        Assert.Equal(EntryKind.Own, Entry(record).Kind);
        // A derived record's file array holds its base's members first.
        Assert.Equal(elements, new Model(Entries).ByName[record].Members.Count);
    }

    /// <summary>
    /// Each row gives the sheet, its total number of keys, and the number of keys per value type as
    /// pairs of kind and count. For login_set the pairs 76, 41, 49 and 3 add up to the total of
    /// 169. The pairs need not cover every kind: those of localizeConst_localizeConst add up to 19
    /// against a total of 20, and the remaining key is checked through the total alone.
    /// </summary>
    [Theory]
    [InlineData("guildBattle_set", 130, "int:26 uint:54 string:47 float:3")]
    [InlineData("homeDefence_common", 86, "int:1 uint:32 string:46 float:6 python:1")]
    [InlineData("itemData_set", 33, "uint:32 string:1")]
    [InlineData("kunkun_config", 131, "int:75 uint:1 string:32 float:18 python:5")]
    [InlineData("lifeSkill_config", 7, "int:4 string:3")]
    [InlineData("localizeConst_localizeConst", 20, "int:11 string:6 float:2")]
    [InlineData("login_set", 169, "int:76 uint:41 string:49 float:3")]
    [InlineData("mall_mallConst", 59, "int:59")]
    [InlineData("modelRes_set", 2, "float:2")]
    [InlineData("mounts_set", 40, "int:12 uint:12 float:16")]
    [InlineData("overSeaConst_config", 49, "int:23 uint:3 string:15 float:2")]
    [InlineData("performanceLevel_set", 24, "uint:8 int:11 string:2 float:3")]
    [InlineData("petData_set", 227, "int:60 uint:81 string:59 float:24 intarray:1 python:2")]
    [InlineData("plunder_set", 87, "int:27 uint:37 string:10 float:8 python:5")]
    [InlineData("raid_raidConst", 39, "int:38 float:1")]
    [InlineData("shenlongpan_set", 62, "int:26 uint:21 string:13 python:2")]
    [InlineData("skillRelevant_skillConst", 65, "int:53 uint:4 string:8")]
    [InlineData("soulCard_set", 84, "int:36 uint:16 string:27 float:2 python:3")]
    [InlineData("soulCardDungeon_config", 66, "int:49 string:15 python:2")]
    [InlineData("sound_set", 1, "string:1")]
    [InlineData("speel_set", 58, "int:5 uint:36 string:12 float:4 python:1")]
    [InlineData("teamMatch_matchConfig", 89, "int:87 string:2")]
    [InlineData("tourGuide_tourGuideConst", 51, "int:30 string:18 float:1 python:2")]
    [InlineData("transform_set", 18, "int:3 uint:9 string:5 float:1")]
    [InlineData("treasureMap_const", 8, "int:1 uint:3 string:2 float:2")]
    [InlineData("tutorConst_const", 22, "int:11 string:7 python:4")]
    [InlineData("tutorConst_guideConfig", 54, "int:32 string:17 float:1 python:4")]
    [InlineData("tutorConst_newbieCreate", 53, "int:39 string:11 float:1 python:2")]
    [InlineData("worldConfig_common", 24, "float:24")]
    [InlineData("wuwangYaoShen_const", 46, "int:12 uint:4 string:24 float:4 python:2")]
    public void SheetHasItsStatedKeysPerValueType(string sheet, int total, string perType)
    {
        var e = Entry(sheet);
        Assert.Equal(EntryKind.Sheet, e.Kind);
        // The total also catches a key of a kind that the row does not list, which the loop below
        // would pass over.
        Assert.Equal(total, e.Constants.Count);
        // The pairs are separated by exactly one space; a doubled space would give an empty piece
        // that has no count to read.
        foreach (var group in perType.Split(' '))
        {
            // For example, "uint:54" gives the kind uint and the count 54. The kind must be
            // spelled as in the schema, since it is compared as plain text below.
            var (kind, count) = (group.Split(':')[0], int.Parse(group.Split(':')[1]));
            // Written as a condition with a message, so that a failure names the sheet and the
            // kind; the total alone would not show which group has lost or gained a key.
            Assert.True(count == e.Constants.Count(c => c.Kind == kind), $"{sheet}: {kind} keys");
        }
    }

    /// <summary>
    /// Called from the initializer of Entries, so it must not depend on other static fields of this
    /// class that are set later.
    /// </summary>
    private static string GeneratedCodeTestsRoot() => Game.Tests.Config.GeneratedCodeTests.RepositoryRoot();
}
