using System.Text.Json.Nodes;

namespace ContentGen;

/// <summary>
/// The post-processing presets the main camera's controller takes, one per camera render mode it is switched to:
/// the open world's look, the blurred background behind full-screen panels, the story dialogs, the close-up
/// camera's depth of field and the photo mode.
/// </summary>
public sealed class PostProcessFamily : IContentFamily
{
    public const string Folder = "Assets/Res/art/postprocess";

    public string Name => "postprocess";

    /// <summary>The presets in render-mode order (Normal, BackGround, Dialog, RenderMode03, RenderMode04).</summary>
    public static readonly string[] ModeFiles = ["PostProcess_Normal", "PostProcess_BackGround", "PostProcess_Dialog", "PostProcess_CloseUp", "PostProcess_Photo"];

    public void Generate(OutputSet output)
    {
        // Our scene is drawn in low dynamic range, so bloom starts below white to catch the sky and the effects.
        Add(output, ModeFiles[0], new JsonObject
        {
            ["m_Bloom"] = true, ["m_BloomIntensity"] = 1.0, ["m_BloomThreshold"] = 0.8, ["m_BlurIterations"] = 4,
            ["m_ToneMappingExposure"] = 1.15, ["m_Saturate"] = 1.3, ["m_Contrast"] = 1.1,
        });
        Add(output, ModeFiles[1], new JsonObject
        {
            ["m_Bloom"] = false, ["m_Blur"] = true, ["m_BlurAmount"] = 3, ["m_BlurIterations"] = 4,
        });
        Add(output, ModeFiles[2], new JsonObject
        {
            ["m_Bloom"] = true, ["m_BloomIntensity"] = 0.8, ["m_BloomThreshold"] = 0.8, ["m_ToneMappingExposure"] = 0.95, ["m_Saturate"] = 0.9,
            ["m_Contrast"] = 1.12,
        });
        Add(output, ModeFiles[3], new JsonObject
        {
            ["m_Bloom"] = true, ["m_BloomIntensity"] = 0.9, ["m_BloomThreshold"] = 0.75, ["m_DepthOfField"] = true,
            ["m_DofFocusDistance"] = 6, ["m_DofFocusAreaRadius"] = 2.5, ["m_DofBokehRadius"] = 3, ["m_Saturate"] = 1.1,
        });
        Add(output, ModeFiles[4], new JsonObject
        {
            ["m_Bloom"] = true, ["m_BloomIntensity"] = 0.7, ["m_BloomThreshold"] = 0.8, ["m_DepthOfField"] = true,
            ["m_DofFocusDistance"] = 12, ["m_DofFocusAreaRadius"] = 6, ["m_DofBokehRadius"] = 2, ["m_Saturate"] = 1.2, ["m_Contrast"] = 1.1,
        });
    }

    private static void Add(OutputSet output, string name, JsonObject fields)
    {
        // A gentler shoulder than a new preset's curve: our scene is lit in low dynamic range already.
        var o = new JsonObject { ["$type"] = "PostProcessPresetData", ["m_ToneMappingACESParams"] = new JsonArray(3.0, 0.2, 2.6, 0.3) };
        foreach (var (k, v) in fields) o[k] = v?.DeepClone();
        output.AddText($"{Folder}/{name}.asset", o.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }) + "\n");
    }
}
