/*
 * Gives the C# side one spelling for the names that shaders declare, as compile-time string
 * constants without state or a required call order. The engine looks a property up by its text, so
 * a constant and the shader source have to agree to the letter. The renderer operations in the
 * same partial class use some of them for the outline, fog and frozen looks, and
 * UpdateQualitySettings writes two as global floats. Since the compiler copies a constant's value
 * into its users, an assembly built against an older value keeps that value until it is rebuilt.
 */
using Engine;

namespace Game.Render;

// The shared vocabulary of the client and its shaders: every property id, keyword text and shader name the
// rendering code and the scripts use, by field name. Our engine's property ids are the property names.
public static partial class ShaderUtils
{
    // Common
    public const string Color = "_Color";
    public const string TintColor = "_TintColor";
    public const string ZWrite = "_ZWrite";
    public const string IndirectLightTintID = "_IndirectLightTint";
    /// <summary>
    /// UpdateQualitySettings.EnableDistanceShadowMask writes this as a global float, 1 or 0, and in
    /// the same call switches shadow casting on the static meshes, so setting it alone would leave
    /// the two out of step.
    /// </summary>
    public const string DistanceShadowMaskID = "_DistanceShadowMask";
    public const string CustomAmbientID = "_CustomAmbientColor";

    // Hawk-eye vision and the dungeon time-freeze
    public const string HawkEyeEffectID = "_EnableHawkEye";
    public const string HawkEyeDepthMinID = "_HawkEyeDepthMin";
    public const string HawkEyeDepthMaxID = "_HawkEyeDepthMax";
    public const string HawkEyeDepthPowID = "_HawkEyeDepthPow";
    public const string HawkEyeMergeMaxID = "_HawkEyeMergeMax";
    public const string HawkEyeMergePowID = "_HawkEyeMergePow";
    public const string HawkEyeColorID = "_HawkEyeColor";
    public const string HawkEyeShadowAddID = "_HawkEyeShadowAdd";
    public const string HawkEyeColorRatioID = "_HawkEyeColorRatio";
    public const string HawkEyeGrayRatioID = "_HawkEyeGrayRatio";
    /// <summary>
    /// A different property from PlayerPosID ("_PlayerPos"): setting one does not move the other.
    /// </summary>
    public const string HawkEyeUsagePlayerPos = "_PlayerPosition";
    public const string HawkEyeReceiveID = "_ReceiveHawkeye";
    public const string EnableTimeStopID = "_EnableTimeStop";

    // Characters
    public const string CharacterDoToneMapping = "_CharacterDoToneMapping";
    public const string HiddenEffectID = "_HiddenEffect";
    /// <summary>
    /// Both a marker and a value: HasOutlinePass accepts a material that has this property whatever
    /// its shader's name, and EnableOutlinePassForGo then writes 1 or 0 to it besides switching the
    /// pass.
    /// </summary>
    public const string OutlineEffectID = "_OutlineEffect";
    public const string CharacterMainLightID = "_CharacterMainLight";
    public const string CharacterWholeBlendRatioID = "_WholeBlendRatio";
    public const string CharacterWholeGrayRatioID = "_WholeGrayRatio";
    public const string CharacterSceneDoorHiddenRatioID = "_SceneDoorHiddenRatio";
    public const string CharacterToonBrightID = "_ToonBright";
    public const string CharacterToonDarkID = "_ToonDark";
    /// <summary>
    /// Its text is that of CustomAmbientID plus "Enable", so a search for the shorter name finds
    /// both; they are separate properties.
    /// </summary>
    public const string CustomAmbientColorEnableID = "_CustomAmbientColorEnable";
    public const string ShadowCullModeID = "_ShadowCullMode";
    public const string DiffuseTextureID = "_DiffuseTex";
    public const string PBRControl = "_PbrControl";
    /// <summary>
    /// SetFrozenProperties looks for this texture in the renderer's property block, not in its
    /// material. When the block has none, it sets PBRControl to 0.
    /// </summary>
    public const string PBRControlTextureID = "_PbrControlTex";
    public const string DyeColorID = "_DyeColor";
    public const string DyeColorID2 = "_DyeColor2";
    public const string AnisoSpecColorID = "_AnisoSpecColor";
    public const string OutlineColorID = "_OutlineColor";
    public const string EnableDyeingID = "_EnableDyeing";
    public const string CharacterCustomLightDir = "_EnableCustomLightDir";
    public const string AnisoColorID = "_AnisoColor";
    public const string AnisoColorID2 = "_AnisoColor2";
    /// <summary>
    /// Filled with the texture loaded from IceTexName. The first frozen renderer may have to wait
    /// for that load, in which case OnIceTextureLoaded sets its block later.
    /// </summary>
    public const string CharacterFrozenIceTex = "_IceTex";
    /// <summary>
    /// Also serves as the record of the state: SwitchFrozenEffect skips a renderer whose block
    /// already reads above 0 here, and writes 0 to end the look. The field name is spelt
    /// differently from the shader text, so search the shaders for the text.
    /// </summary>
    public const string CharacterFrozenEffctToggle = "_FrozenEffect";
    public const string STRENGTHENRIMLIGHT_ON = "_STRENGTHENRIMLIGHT_ON";
    public const string StrengthenRimStrengthID = "_StrengthenRimStrength";
    public const string StrengthenRimPowID = "_StrengthenRimPow";
    public const string StrengthenRimRangeID = "_StrengthenRimRange";
    public const string StrengthenRimLightColorID = "_StrengthenRimLightColor";

    // Character shader names
    public const string CharacterShaderName = "Rovask/CharacterShader";
    /// <summary>
    /// Begins with the outline shader's name, but HasOutlinePass compares whole names, so a
    /// material with this shader takes the outline switch only if it has OutlineEffectID.
    /// </summary>
    public const string CharacterShaderLowName = "Rovask/CharacterShaderLow";
    public const string CharacterTransparentShaderName = "Rovask/CharacterTransparent";
    public const string CharacterHiddenShaderName = "Rovask/CharacterHiddenEffect";
    /// <summary>
    /// SwitchFrozenEffect does not change to this shader; it keeps the material and sets values in
    /// the property block.
    /// </summary>
    public const string CharacterFrozenShaderName = "Rovask/CharacterFrozenEffect";

    // Player interaction and full-screen work
    public const string PlayerPosID = "_PlayerPos";
    public const string InteractScaleID = "_InteractWithPlayerScale";
    public const string MainTex = "_MainTex";
    public const string MainTex_ST = "_MainTex_ST";
    /// <summary>
    /// RenderUtils.BlurTexName holds the same text in a constant of its own, and ApplyBlurEffect
    /// binds the level below through that one. A rename has to change both.
    /// </summary>
    public const string BlurTex = "_BlurTex";
    public const string SceneFinalRT = "_PostRT";
    public const string SceneFinalRT1 = "_PostRT1";
    public const string OffsetFactorID = "_OffsetFactor";
    public const string OffsetUnitsID = "_OffsetUnits";
    /// <summary>
    /// ShaderUtils.ReceiveFog leaves this property alone and works through the NoCustomFogKeyword
    /// keyword instead.
    /// </summary>
    public const string ReceiveFogID = "_ReceiveFog";

    // Sky, sun, stars and clouds
    public const string StarAndCloudMap = "_StarAndCloudMap";
    public const string StarAndCloudMap_ST = "_StarAndCloudMap_ST";
    public const string StarAndCloudChannelST = "_StarAndCloudChannelST";
    public const string FlashSpeed = "_FlashSpeed";
    public const string GlobalSunColor = "_GlobalSunColor";
    public const string NightSkyColBase = "_NightSkyColBase";
    public const string NightSkyColDelta = "_NightSkyColDelta";
    public const string SmoothStepSkyUp = "_SmoothStepSkyUp";
    public const string SmoothStepSkyDown = "_SmoothStepSkyDown";
    public const string SunIntensity = "_SunIntensity";
    public const string SunScale = "_SunScale";
    public const string SunHaloIntensity = "_SunHaloIntensity";
    public const string StarTransparency = "_StarTransparency";
    public const string StarIntensity = "_StarIntensity";
    public const string SunPos = "_SunPos";
    public const string CloudColor = "_CloudColor";
    public const string CloudDarkColor = "_CloudDarkColor";
    public const string CloudLightColor = "_CloudLightColor";
    public const string CloudVisible = "_CloudVisible";
    public const string CloudAmount = "_CloudAmount";
    public const string CloudRange = "_CloudRange";
    public const string CloudSpeed = "_CloudSpeed";
    public const string CloudContrast = "_CloudContrast";
    /// <summary>
    /// Not the texture sampling bias, which is SampleMipmapBias ("_SampleBias").
    /// </summary>
    public const string Bias = "_Bias";
    public const string CloudHeight = "_CloudHeight";
    public const string TransmitExp = "_TransmitExp";
    public const string TransmitIntensity = "_TransmitIntensity";
    public const string TransmitEdge = "_TransmitEdge";
    public const string TransmitBase = "_TransmitBase";

    // Distant view
    public const string DistantViewMap = "_DistantViewMap";
    public const string DistantViewLightTint = "_DistantViewLightTint";
    public const string DistantViewDarkTint = "_DistantViewDarkTint";
    public const string DistantViewFogColor = "_DistantViewFogColor";
    public const string DistantViewTexColor = "_DistantViewTexColor";
    /// <summary>
    /// Separate from SmoothStepSkyUp and SmoothStepSkyDown, which have their own texts, so the sky
    /// and the distant view can be set apart.
    /// </summary>
    public const string SmoothStepUp = "_SmoothStepUp";
    public const string SmoothStepDown = "_SmoothStepDown";

    // Keywords and sampling (keyword texts, and the mip-map bias value)
    public const string KEYWORD_BLUR = "BLUR";
    public const string KEYWORD_BLOOM = "BLOOM";
    public const string KEYWORD_WAVEEFFECT_ON = "_WAVEEFFECT_ON";
    /// <summary>
    /// A global float, not a keyword. SetSampleMipmapBias writes 0, -1 or -2 for Low, Medium or
    /// High, then reads it back into QualitySettings.MipMapBias; High thus gives -2, which favours
    /// the larger, sharper mip levels.
    /// </summary>
    public const string SampleMipmapBias = "_SampleBias";
    public const string KEYWORD_SAMPLE_MAP00 = "_SAMPLE_MAP0";
    public const string KEYWORD_SAMPLE_MAP01 = "_SAMPLE_MAP1";
    public const string KEYWORD_SAMPLE_MAP02 = "_SAMPLE_MAP2";
    public const string KEYWORD_SAMPLE_MAP03 = "_SAMPLE_MAP3";
    /// <summary>
    /// The texts change here from MAP to IMAGE and count from 0 again: 04 stands for
    /// "_SAMPLE_IMAGE0". A keyword therefore cannot be built from the number in the field name.
    /// </summary>
    public const string KEYWORD_SAMPLE_MAP04 = "_SAMPLE_IMAGE0";
    public const string KEYWORD_SAMPLE_MAP05 = "_SAMPLE_IMAGE1";

    // Effects
    public const string TexUvOffset = "_UvOffset";
    public const string ScreenCopyTexID = "_ScreenCopyTex";
    public const string DissolvePositionOffsetID = "_DissolvePositionOffset";
    public const string SoulModeID = "_SoulMode";
    public const string SoulTintID = "_SoulTint";
    public const string BloomColorID = "_BloomColor";
    public const string RimLightThicknessID = "_RimLightThickness";
    public const string AlbedoTexAsSoulID = "_AlbedoTexAsSoul";
    public const string DiffuseColorLumID = "_DiffuseColorLum";
    public const string DiffuseColorContrastID = "_DiffuseColorContrast";
    public const string DissolveNoiseTexID = "_DissolveNoiseTex";
    public const string DissolveNoiseTexSTID = "_DissolveNoiseTex_ST";
    public const string DissolveNoiseWidthID = "_DissolveNoiseWidth";
    public const string DissolveEdgeID = "_DissolveEdge";
    public const string DissolveEdgeColorID = "_DissolveEdgeColor";
    public const string DissolveDirectionID = "_DissolveDirection";

    // Highlight outline
    public const string HighlightOutlineColorID = "_HighlightOutlineColor";
    public const string HighlightOutlineWidthID = "_HighlightOutlineWidth";
    /// <summary>
    /// Easily confused with HighlightOutlineColorID, whose text has "Outline" in it; the two are
    /// set separately.
    /// </summary>
    public const string HighlightEmissionID = "_HighlightColor";
    // Light maps, UI clipping, level of detail, colour
    public const string _LightMap = "_LightMap";
    /// <summary>
    /// Written with a small "m", unlike "_LightMap", so appending "ST" to the texture's name does
    /// not give this one.
    /// </summary>
    public const string _LightmapST = "_LightmapST";
    public const string UseClipRectId = "_UseUIClipRect";
    public const string ClipRectId = "_ClipRect";
    public const string IsLOD0 = "_IsLOD0";
    public const string Hsv = "_Hsv";

    // Outline pass: the shader whose materials have it, and its light-mode name
    public const string OutlinePassContainedShaderName = "Rovask/CharacterShader";
    /// <summary>
    /// EnableOutlinePassForGo passes this to SetPassEnabled on the renderer's material instances
    /// rather than the shared materials, so switching one character's outline leaves others with
    /// the same material as they are.
    /// </summary>
    public const string OutlinePassName = "Always";

    /// <summary>The ice texture of the frozen look.</summary>
    public const string IceTexName = "Assets/Res/art/charRes/common/frozen/austerity.tga";

    /// <summary>The material keyword that keeps the custom fog off a material.</summary>
    public const string NoCustomFogKeyword = "_NO_CUSTOM_FOG";
}
