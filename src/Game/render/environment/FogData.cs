using System.Globalization;
using System.Text.Json;
using Engine;
using Game.Resources;

namespace CustomFog;

/// <summary>
/// One fog look: the distance fog's colour gradient and range, and the sun, height and linear height fog values.
/// The setters keep each value in its range; the values at creation are set as they stand.
/// </summary>
public sealed class FogData : EngineObject
{
    public const float FogParamPowMin = 0.1f, FogParamPowMax = 10;
    public const float FogParamMinDensityMin = 0, FogParamMinDensityMax = 1;
    public const float FogParamMaxDensityMin = 0, FogParamMaxDensityMax = 1;
    public const float FogParamSunFogPowMin = 0.1f, FogParamSunFogPowMax = 50;
    public const float FogParamHeightFogDenMin = 0, FogParamHeightFogDenMax = 0.5f;
    public const float FogParamHeightFogExpMin = 0.001f, FogParamHeightFogExpMax = 0.1f;
    public const float FogParamHeightFogToneMin = 0.0001f, FogParamHeightFogToneMax = 1.0f;
    public const float FogParamLinearHeightFogDenMin = 0, FogParamLinearHeightFogDenMax = 1;
    public const float FogParamLinearHeightFogPowMin = 0.001f, FogParamLinearHeightFogPowMax = 2;

    public Gradient m_DistanceFog_Gradient = new();
    public float m_DistanceFog_MinDistance;
    public float m_DistanceFog_MaxDistance = 100;
    public float m_DistanceFog_Pow = 1;
    public float m_DistanceFog_MinDensity = 0.04f;
    public float m_DistanceFog_MaxDensity = 0.98f;
    public Color m_SunFog_Color = new(0, 0, 0, 1);
    public float m_SunFog_Pow = 1;
    public Color m_HeightFog_Color = new(1, 0, 0, 1);
    public float m_HeightFog_Density = 1;
    public float m_HeightFog_Exp = 1;
    public float m_HeightFog_Offset = 10;
    public float m_HeightFog_ToneParam = 0.5f;
    public float m_LinearHeightFog_Start;
    public float m_LinearHeightFog_End = 50;
    public float m_LinearHeightFog_Pow = 1;
    public float m_LinearHeightFog_MinDensity;
    public float m_LinearHeightFog_MaxDensity = 1;
    public int m_FogType;

    public FogData() : base(nameof(FogData)) { }

    private static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;

    /// <summary>Copies the given gradient's keys into the asset's own gradient.</summary>
    public Gradient DistanceFog_Gradient
    {
        get => m_DistanceFog_Gradient;
        set { if (value != null) m_DistanceFog_Gradient.SetKeys(value); }
    }

    public float DistanceFog_MinDistance
    {
        get => m_DistanceFog_MinDistance;
        set => m_DistanceFog_MinDistance = Clamp(value, 0, m_DistanceFog_MaxDistance);
    }

    public float DistanceFog_MaxDistance
    {
        get => m_DistanceFog_MaxDistance;
        set
        {
            m_DistanceFog_MaxDistance = value < 0 ? 0 : value;
            if (m_DistanceFog_MinDistance > m_DistanceFog_MaxDistance) m_DistanceFog_MinDistance = m_DistanceFog_MaxDistance;
        }
    }

    public float DistanceFog_Pow { get => m_DistanceFog_Pow; set => m_DistanceFog_Pow = Clamp(value, FogParamPowMin, FogParamPowMax); }
    public float DistanceFog_MinDensity { get => m_DistanceFog_MinDensity; set => m_DistanceFog_MinDensity = Clamp(value, FogParamMinDensityMin, FogParamMinDensityMax); }
    public float DistanceFog_MaxDensity { get => m_DistanceFog_MaxDensity; set => m_DistanceFog_MaxDensity = Clamp(value, FogParamMaxDensityMin, FogParamMaxDensityMax); }
    public Color SunFog_Color { get => m_SunFog_Color; set => m_SunFog_Color = value; }
    public float SunFog_Pow { get => m_SunFog_Pow; set => m_SunFog_Pow = Clamp(value, FogParamSunFogPowMin, FogParamSunFogPowMax); }
    public Color HeightFog_Color { get => m_HeightFog_Color; set => m_HeightFog_Color = value; }
    public float HeightFog_Density { get => m_HeightFog_Density; set => m_HeightFog_Density = Clamp(value, FogParamHeightFogDenMin, FogParamHeightFogDenMax); }
    public float HeightFog_Exp { get => m_HeightFog_Exp; set => m_HeightFog_Exp = Clamp(value, FogParamHeightFogExpMin, FogParamHeightFogExpMax); }
    public float HeightFog_Offset { get => m_HeightFog_Offset; set => m_HeightFog_Offset = value; }
    public float HeightFog_ToneParam { get => m_HeightFog_ToneParam; set => m_HeightFog_ToneParam = value; }
    public float LinearHeightFog_Start { get => m_LinearHeightFog_Start; set => m_LinearHeightFog_Start = value; }
    public float LinearHeightFog_End { get => m_LinearHeightFog_End; set => m_LinearHeightFog_End = value; }
    public float LinearHeightFog_Pow { get => m_LinearHeightFog_Pow; set => m_LinearHeightFog_Pow = Clamp(value, FogParamLinearHeightFogPowMin, FogParamLinearHeightFogPowMax); }
    public float LinearHeightFog_MinDensity { get => m_LinearHeightFog_MinDensity; set => m_LinearHeightFog_MinDensity = Clamp(value, FogParamLinearHeightFogDenMin, FogParamLinearHeightFogDenMax); }
    public float LinearHeightFog_MaxDensity { get => m_LinearHeightFog_MaxDensity; set => m_LinearHeightFog_MaxDensity = Clamp(value, FogParamLinearHeightFogDenMin, FogParamLinearHeightFogDenMax); }
    public int FogType { get => m_FogType; set => m_FogType = value; }

    private static readonly Dictionary<string, FogData> s_loaded = new(StringComparer.Ordinal);

    // Fog assets read ahead: the asset's bytes are asked for, then read on a worker into the steps that set a fog.
    private sealed class Ahead
    {
        public WorkerOp<List<Action<FogData>>?>? Op;
    }

    private static readonly Dictionary<string, Ahead> s_ahead = new(StringComparer.Ordinal);

    /// <summary>
    /// The fog asset at a path, read once and kept while alive; null (logged) when there is none or it is no fog.
    /// A read ahead that has finished gives its fog here; one still running is left, and the asset is read now.
    /// </summary>
    public static FogData? Load(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (s_loaded.TryGetValue(path, out var kept) && IsAlive(kept)) return kept;
        if (s_ahead.Remove(path, out var ahead) && ahead.Op is { IsDone: true } op && op.Error == null)
        {
            // A refused asset was logged by its read; the fog is null as a read now would make it.
            if (op.Result is not { } steps) return null;
            var early = Build(steps, path);
            s_loaded[path] = early;
            return early;
        }
        if (Game.Render.Environment.EnvironmentSources.ReadAsset(path) is not { } bytes)
        {
            Log.Warning($"fog: no fog asset at \"{path}\"");
            return null;
        }
        var fog = Parse(bytes, path);
        if (fog != null) s_loaded[path] = fog;
        return fog;
    }

    /// <summary>
    /// Starts reading the fog asset at a path ahead of its first <see cref="Load"/>: the bytes come through
    /// <see cref="Game.Render.Environment.EnvironmentSources.ReadAssetAhead"/> and are read on a worker. An asset
    /// that is not there is left to <see cref="Load"/>, which logs it as it always does.
    /// </summary>
    public static void LoadAhead(string path)
    {
        if (string.IsNullOrEmpty(path) || s_ahead.ContainsKey(path)) return;
        if (s_loaded.TryGetValue(path, out var kept) && IsAlive(kept)) return;
        var ahead = new Ahead();
        s_ahead[path] = ahead;
        try
        {
            Game.Render.Environment.EnvironmentSources.ReadAssetAhead(path, bytes =>
            {
                if (!s_ahead.TryGetValue(path, out var current) || current != ahead) return;
                if (bytes == null) { s_ahead.Remove(path); return; }
                ahead.Op = Worker.Run(() => Read(bytes, path));
            });
        }
        catch (Exception ex)
        {
            s_ahead.Remove(path);
            Log.Exception(ex, $"fog: reading \"{path}\" ahead failed; it is read when it is needed");
        }
    }

    /// <summary>
    /// Reads a fog asset: a JSON object of the fields by their names, the gradient as
    /// <c>{"colorKeys": [[r, g, b, time], …], "alphaKeys": [[alpha, time], …]}</c>. Fields it lacks keep their values
    /// at creation; values outside their range are kept in it. Null (logged) for anything that is not such an object.
    /// </summary>
    public static FogData? Parse(ReadOnlySpan<byte> json, string path) => Read(json, path) is { } steps ? Build(steps, path) : null;

    private static FogData Build(List<Action<FogData>> steps, string path)
    {
        var fog = new FogData { Name = Path.GetFileNameWithoutExtension(path) };
        foreach (var step in steps) step(fog);
        return fog;
    }

    // The checked fields in the file's order, each as the step that sets it on a fog; touches no engine object, so
    // it runs on a worker as well. Null (logged) when the asset is refused.
    private static List<Action<FogData>>? Read(ReadOnlySpan<byte> json, string path)
    {
        var steps = new List<Action<FogData>>();
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Refuse(path, "not an object");
            foreach (var p in root.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "m_DistanceFog_Gradient":
                        if (!TryGradient(p.Value, out var g)) return Refuse(path, "the gradient is not a key list");
                        steps.Add(f => f.m_DistanceFog_Gradient = Copy(g));
                        break;
                    case "m_SunFog_Color":
                        if (!TryColor(p.Value, out var sun)) return Refuse(path, "the sun-fog colour is not four numbers");
                        steps.Add(f => f.m_SunFog_Color = sun);
                        break;
                    case "m_HeightFog_Color":
                        if (!TryColor(p.Value, out var height)) return Refuse(path, "the height-fog colour is not four numbers");
                        steps.Add(f => f.m_HeightFog_Color = height);
                        break;
                    case "m_FogType":
                        if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var type)) return Refuse(path, "the fog type is not an integer");
                        steps.Add(f => f.m_FogType = type);
                        break;
                    default:
                        if (!TryNumber(p.Value, out var v)) return Refuse(path, $"{p.Name} is not a number");
                        if (FloatSetter(p.Name) is not { } set) return Refuse(path, $"no field {p.Name}");
                        steps.Add(f => f.SetFloat(set, v));
                        break;
                }
            }
            return steps;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return Refuse(path, ex.Message);
        }
    }

    // Each fog built from the same steps gets a gradient of its own.
    private static Gradient Copy(Gradient g)
    {
        var copy = new Gradient();
        copy.SetKeys(g);
        return copy;
    }

    // Through the setters, so a stored value outside its range is brought into it; the distances last.
    private void SetFloat(Action<FogData, float> set, float v)
    {
        set(this, v);
        if (m_DistanceFog_MinDistance > m_DistanceFog_MaxDistance) m_DistanceFog_MinDistance = m_DistanceFog_MaxDistance;
    }

    private static Action<FogData, float>? FloatSetter(string name) => name switch
    {
        "m_DistanceFog_MinDistance" => static (f, v) => f.m_DistanceFog_MinDistance = Math.Max(0, v),
        "m_DistanceFog_MaxDistance" => static (f, v) => f.DistanceFog_MaxDistance = v,
        "m_DistanceFog_Pow" => static (f, v) => f.DistanceFog_Pow = v,
        "m_DistanceFog_MinDensity" => static (f, v) => f.DistanceFog_MinDensity = v,
        "m_DistanceFog_MaxDensity" => static (f, v) => f.DistanceFog_MaxDensity = v,
        "m_SunFog_Pow" => static (f, v) => f.SunFog_Pow = v,
        "m_HeightFog_Density" => static (f, v) => f.HeightFog_Density = v,
        "m_HeightFog_Exp" => static (f, v) => f.HeightFog_Exp = v,
        "m_HeightFog_Offset" => static (f, v) => f.HeightFog_Offset = v,
        "m_HeightFog_ToneParam" => static (f, v) => f.HeightFog_ToneParam = v,
        "m_LinearHeightFog_Start" => static (f, v) => f.LinearHeightFog_Start = v,
        "m_LinearHeightFog_End" => static (f, v) => f.LinearHeightFog_End = v,
        "m_LinearHeightFog_Pow" => static (f, v) => f.LinearHeightFog_Pow = v,
        "m_LinearHeightFog_MinDensity" => static (f, v) => f.LinearHeightFog_MinDensity = v,
        "m_LinearHeightFog_MaxDensity" => static (f, v) => f.LinearHeightFog_MaxDensity = v,
        _ => null,
    };

    private const int MaxKeys = 8;

    private static bool TryGradient(JsonElement e, out Gradient gradient)
    {
        gradient = new Gradient();
        if (e.ValueKind != JsonValueKind.Object) return false;
        var colors = new List<Gradient.ColorKey>();
        var alphas = new List<Gradient.AlphaKey>();
        if (e.TryGetProperty("colorKeys", out var ck))
        {
            if (ck.ValueKind != JsonValueKind.Array || ck.GetArrayLength() > MaxKeys) return false;
            foreach (var k in ck.EnumerateArray())
            {
                if (!TryFloats(k, 4, out var f)) return false;
                colors.Add(new(new Color(f[0], f[1], f[2]), Math.Clamp(f[3], 0, 1)));
            }
            gradient.ColorKeys = [.. colors];
        }
        if (e.TryGetProperty("alphaKeys", out var ak))
        {
            if (ak.ValueKind != JsonValueKind.Array || ak.GetArrayLength() > MaxKeys) return false;
            foreach (var k in ak.EnumerateArray())
            {
                if (!TryFloats(k, 2, out var f)) return false;
                alphas.Add(new(f[0], Math.Clamp(f[1], 0, 1)));
            }
            gradient.AlphaKeys = [.. alphas];
        }
        return true;
    }

    private static bool TryColor(JsonElement e, out Color color)
    {
        color = default;
        if (!TryFloats(e, 4, out var f)) return false;
        color = new Color(f[0], f[1], f[2], f[3]);
        return true;
    }

    private static bool TryFloats(JsonElement e, int count, out float[] values)
    {
        values = new float[count];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) return false;
        int i = 0;
        foreach (var x in e.EnumerateArray())
            if (!TryNumber(x, out values[i++])) return false;
        return true;
    }

    private static bool TryNumber(JsonElement e, out float v)
    {
        v = 0;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) return false;
        v = (float)d;
        return float.IsFinite(v);
    }

    private static List<Action<FogData>>? Refuse(string path, string why)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "fog: the fog asset \"{0}\" is refused: {1}", path, why));
        return null;
    }
}
