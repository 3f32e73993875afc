/*
 * Gives MessagePack an attribute-mapped row to fill, used as the value type of the dictionary in
 * SkillTableAttributed. The integer keys make the library treat a row as an array, where each key
 * is a position and property names play no part. The keys run from 0 to 84 without a gap, so the
 * declared order mirrors the order of the data. Changing a key or a type changes which element is
 * read, or how, without any compile error.
 */
using MessagePack;

namespace Benchmarks;

/// <summary>The skill row as the library itself would read it, for comparison with the generated reader.</summary>
[MessagePackObject]
public sealed class SkillRowAttributed
{
    /// <summary>
    /// Part of the row's own data at position 0; the table's dictionary carries its uint key
    /// separately, and nothing here ties the two together.
    /// </summary>
    [Key(0)] public uint m_Id { get; set; }
    /// <summary>
    /// Strings and arrays are nullable because a nil element is read as null, so a reader of the
    /// row must allow for it.
    /// </summary>
    [Key(1)] public string? m_name { get; set; }
    [Key(2)] public int m_classTag { get; set; }
    [Key(3)] public float m_CD { get; set; }
    [Key(4)] public float m_globalCD { get; set; }
    [Key(5)] public int m_priority { get; set; }
    [Key(6)] public uint m_skillEvent { get; set; }
    /// <summary>
    /// Read as plain text; the row does no splitting or parsing of its string columns.
    /// </summary>
    [Key(7)] public string? m_conflictSkill { get; set; }
    /// <summary>
    /// An array column is a nested MessagePack array within the row, taking one position whatever
    /// its length.
    /// </summary>
    [Key(8)] public int[]? m_mulSkillID { get; set; }
    [Key(9)] public string? m_mulSkillCD { get; set; }
    [Key(10)] public int m_zedBuffNum { get; set; }
    [Key(11)] public uint m_zedBuffSkillID { get; set; }
    [Key(12)] public string? m_refreshSkillAndTime { get; set; }
    [Key(13)] public string? m_target { get; set; }
    [Key(14)] public string? m_effectTarget { get; set; }
    [Key(15)] public string? m_lingzhuSkillPos_customID { get; set; }
    [Key(16)] public int m_scope { get; set; }
    /// <summary>
    /// The mixed name has no effect on reading, since only the number 15 ties it to the data.
    /// </summary>
    [Key(17)] public float[]? m_scopeParam { get; set; }
    [Key(18)] public string? m_rangeShow { get; set; }
    [Key(19)] public float m_range { get; set; }
    [Key(20)] public int m_maxTargetNum { get; set; }
    [Key(21)] public float m_consumeMp { get; set; }
    [Key(22)] public float m_mpPerSec { get; set; }
    [Key(23)] public float m_accumulating { get; set; }
    [Key(24)] public float[]? m_skillTime { get; set; }
    [Key(25)] public float[]? m_fxDelay { get; set; }
    [Key(26)] public float m_shiftSpeed { get; set; }
    [Key(27)] public float m_shiftDelay { get; set; }
    [Key(28)] public string? m_skillIcon { get; set; }
    [Key(29)] public string? m_animation { get; set; }
    /// <summary>
    /// Unsigned, so a negative number in the data fails the read instead of wrapping round.
    /// </summary>
    [Key(30)] public uint m_attackFX { get; set; }
    [Key(31)] public float m_targetFxDelay { get; set; }
    [Key(32)] public uint m_targetFX { get; set; }
    /// <summary>
    /// Signed, unlike the FX columns on either side of it, so it can also hold negative values.
    /// </summary>
    [Key(33)] public int m_sufferFX { get; set; }
    [Key(34)] public uint m_bulletFx { get; set; }
    [Key(35)] public uint m_channelFx { get; set; }
    [Key(36)] public uint m_moveFx { get; set; }
    [Key(37)] public int[]? m_beCatchedFX { get; set; }
    [Key(38)] public string? m_beCatchedAnimation { get; set; }
    [Key(39)] public int m_beCatchedMinTime { get; set; }
    /// <summary>
    /// Needs a MessagePack true or false; a 0 or 1 at this position would fail to read.
    /// </summary>
    [Key(40)] public bool m_isAttackSkill { get; set; }
    [Key(41)] public float m_bulletFxTime { get; set; }
    [Key(42)] public float m_trailDelayDestroyTime { get; set; }
    [Key(43)] public float m_bulletDelayDestroyTime { get; set; }
    [Key(44)] public string? m_bulletFxTarget { get; set; }
    /// <summary>
    /// Despite the name this is a number, not a bool, and the same goes for m_isMoveSkill,
    /// m_isBlink and m_isSufferAction below.
    /// </summary>
    [Key(45)] public uint m_isAlerted { get; set; }
    [Key(46)] public int m_channelTime { get; set; }
    [Key(47)] public float m_channelInterval { get; set; }
    [Key(48)] public float m_castingTime { get; set; }
    [Key(49)] public uint m_interrupt { get; set; }
    [Key(50)] public uint m_CDAfterInterrupt { get; set; }
    [Key(51)] public uint m_category { get; set; }
    [Key(52)] public uint m_class { get; set; }
    [Key(53)] public uint m_spec { get; set; }
    [Key(54)] public int m_skillSort { get; set; }
    [Key(55)] public string? m_unlockCondition { get; set; }
    [Key(56)] public string? m_description { get; set; }
    [Key(57)] public string? m_desPara { get; set; }
    [Key(58)] public string? m_desBuff { get; set; }
    [Key(59)] public int[]? m_tag { get; set; }
    [Key(60)] public int[]? m_GeneralSkillTag { get; set; }
    [Key(61)] public int[]? m_fxTriggerCondition { get; set; }
    [Key(62)] public int[]? m_fxTriggerParam { get; set; }
    [Key(63)] public string? m_fxTriggerText { get; set; }
    [Key(64)] public string? m_skillDesText { get; set; }
    [Key(65)] public int m_releaseMode { get; set; }
    [Key(66)] public int m_isMoveSkill { get; set; }
    [Key(67)] public float m_hitStopFramePro { get; set; }
    [Key(68)] public int m_stopFrameNum { get; set; }
    [Key(69)] public string? m_shakePara { get; set; }
    [Key(70)] public string? m_hitShakeAni { get; set; }
    [Key(71)] public float m_hitShakeAniStartTime { get; set; }
    [Key(72)] public float m_hitShakeAniEndTime { get; set; }
    [Key(73)] public int m_hitShakeIfAll { get; set; }
    [Key(74)] public int m_isBlink { get; set; }
    [Key(75)] public int m_isSufferAction { get; set; }
    [Key(76)] public int m_attackSE { get; set; }
    [Key(77)] public float m_attackSErange { get; set; }
    [Key(78)] public int m_targetSE { get; set; }
    [Key(79)] public float m_targetSErange { get; set; }
    [Key(80)] public int m_sufferSE { get; set; }
    [Key(81)] public float m_sufferSErange { get; set; }
    [Key(82)] public int m_bulletSE { get; set; }
    [Key(83)] public float m_bulletSErange { get; set; }
    /// <summary>
    /// The highest key sets the array length when a row is written: 85 elements. On reading, a
    /// shorter row leaves the missing members at their defaults, and extra elements are skipped.
    /// </summary>
    [Key(84)] public int m_iconColor { get; set; }
}
