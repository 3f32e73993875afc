using System.Numerics;
using System.Text.Json;
using Engine;

namespace Game.Render;

/// <summary>
/// One stored post-processing look, made by the content tools: which steps run and with what values. Controllers
/// hold references to shared presets, so a value written into one at run time is seen by every controller
/// holding it; the values below are those of a newly made preset.
/// </summary>
public sealed class PostProcessPresetData : EngineObject
{
    public const string TypeName = nameof(PostProcessPresetData);

    public bool m_DoPostProcess = true;
    public bool m_MSAA = true;
    public bool m_DynamicResolution;
    public bool m_Blur;
    public bool m_Bloom = true;
    public bool m_DepthOfField;
    public bool m_HDR = true;
    public Vector4 m_ToneMappingACESParams = new(17.928572f, 0.214285f, 17.3571f, 4.21428f);
    public float m_ToneMappingExposure = 0.8f;
    public float m_ToneMappingIntensity = 1;
    public float m_Saturate = 1;
    public float m_Contrast = 1;
    public float m_BlurAmount = 2;
    public bool m_UseDualFiltering = true;
    public float m_BloomIntensity = 1.16f;
    public int m_BlurIterations = 3;
    public float m_BloomThreshold = 1;
    public int m_BlurDownSampleSize = 4;
    public float m_DofFocusDistance = 0.5f;
    public float m_DofFocusAreaRadius = 4;
    public float m_DofBokehRadius = 1.5f;

    public PostProcessPresetData() : base(TypeName) { }

    private static readonly Dictionary<string, PostProcessPresetData> s_loaded = new(StringComparer.Ordinal);

    /// <summary>The preset asset at a path, read once and shared while alive; null (logged) when there is none or it is no preset.</summary>
    public static PostProcessPresetData? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (s_loaded.TryGetValue(path, out var kept) && IsAlive(kept)) return kept;
        if (Environment.EnvironmentSources.ReadAsset(path) is not { } bytes)
        {
            Log.Warning($"post-processing: no preset asset at \"{path}\"");
            return null;
        }
        var preset = Parse(bytes, path);
        if (preset != null) s_loaded[path] = preset;
        return preset;
    }

    private const int MaxIterations = 1000;

    /// <summary>
    /// Reads a preset asset: a JSON object with <c>"$type": "PostProcessPresetData"</c> and the fields by their
    /// names (booleans, numbers, the tone curve as four numbers). Fields it lacks keep a new preset's values and
    /// are copied into controllers as they stand. Null (logged) for anything else: no partial preset is kept.
    /// </summary>
    public static PostProcessPresetData? Parse(ReadOnlySpan<byte> json, string path)
    {
        var preset = new PostProcessPresetData { Name = System.IO.Path.GetFileNameWithoutExtension(path) };
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Refuse(path, "not an object");
            foreach (var p in root.EnumerateObject())
            {
                var v = p.Value;
                switch (p.Name)
                {
                    case "$type":
                        if (v.ValueKind != JsonValueKind.String || v.GetString() != TypeName) return Refuse(path, $"\"$type\" is not \"{TypeName}\"");
                        break;
                    case "m_DoPostProcess": if (!Bool(v, ref preset.m_DoPostProcess)) return Refuse(path, p.Name + " is not true or false"); break;
                    case "m_MSAA": if (!Bool(v, ref preset.m_MSAA)) return Refuse(path, p.Name + " is not true or false"); break;
                    case "m_DynamicResolution": if (!Bool(v, ref preset.m_DynamicResolution)) return Refuse(path, p.Name + " is not true or false"); break;
                    case "m_Blur": if (!Bool(v, ref preset.m_Blur)) return Refuse(path, p.Name + " is not true or false"); break;
                    case "m_Bloom": if (!Bool(v, ref preset.m_Bloom)) return Refuse(path, p.Name + " is not true or false"); break;
                    case "m_DepthOfField": if (!Bool(v, ref preset.m_DepthOfField)) return Refuse(path, p.Name + " is not true or false"); break;
                    case "m_HDR": if (!Bool(v, ref preset.m_HDR)) return Refuse(path, p.Name + " is not true or false"); break;
                    case "m_UseDualFiltering": if (!Bool(v, ref preset.m_UseDualFiltering)) return Refuse(path, p.Name + " is not true or false"); break;
                    case "m_ToneMappingACESParams":
                        if (!Vector(v, out preset.m_ToneMappingACESParams)) return Refuse(path, p.Name + " is not four numbers");
                        break;
                    case "m_BlurIterations":
                    case "m_BlurDownSampleSize":
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int n) || n < -MaxIterations || n > MaxIterations)
                            return Refuse(path, $"{p.Name} is not an integer within ±{MaxIterations}");
                        if (p.Name == "m_BlurIterations") preset.m_BlurIterations = n;
                        else preset.m_BlurDownSampleSize = n;
                        break;
                    default:
                        if (!Number(v, out float f)) return Refuse(path, p.Name + " is not a finite number");
                        if (!preset.SetFloat(p.Name, f)) return Refuse(path, "no field " + p.Name);
                        break;
                }
            }
            return preset;
        }
        // Text that is not UTF-8 (a name or string value) comes out as an invalid-operation error of the reader.
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return Refuse(path, ex.Message);
        }
    }

    private bool SetFloat(string name, float v)
    {
        switch (name)
        {
            case "m_ToneMappingExposure": m_ToneMappingExposure = v; break;
            case "m_ToneMappingIntensity": m_ToneMappingIntensity = v; break;
            case "m_Saturate": m_Saturate = v; break;
            case "m_Contrast": m_Contrast = v; break;
            case "m_BlurAmount": m_BlurAmount = v; break;
            case "m_BloomIntensity": m_BloomIntensity = v; break;
            case "m_BloomThreshold": m_BloomThreshold = v; break;
            case "m_DofFocusDistance": m_DofFocusDistance = v; break;
            case "m_DofFocusAreaRadius": m_DofFocusAreaRadius = v; break;
            case "m_DofBokehRadius": m_DofBokehRadius = v; break;
            default: return false;
        }
        return true;
    }

    private static bool Bool(JsonElement e, ref bool value)
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        value = e.GetBoolean();
        return true;
    }

    private static bool Number(JsonElement e, out float value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d)) return false;
        value = (float)d;
        return float.IsFinite(value);
    }

    private static bool Vector(JsonElement e, out Vector4 value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != 4) return false;
        Span<float> f = stackalloc float[4];
        int i = 0;
        foreach (var x in e.EnumerateArray())
            if (!Number(x, out f[i++])) return false;
        value = new Vector4(f[0], f[1], f[2], f[3]);
        return true;
    }

    private static PostProcessPresetData? Refuse(string path, string why)
    {
        Log.Error($"post-processing: the preset \"{path}\" is not read ({why})");
        return null;
    }
}
