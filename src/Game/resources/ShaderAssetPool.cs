/*
 * Fetches the shader bundle, registers its shaders by name and warms up its variant collections.
 * LoadAllShadersFromABAsync is a routine that must be stepped frame by frame; it waits for the
 * bundle, fills the table and then warms collections until the frame's budget is spent. Between
 * frames WatchStall adds up the time and can end the warm-up early by moving curCount to the end.
 * Progress passes 1 only when the routine has finished, with or without a bundle.
 */
using System.Collections;
using System.Globalization;
using AssetBundles;
using Engine;

namespace Game.Resources;

/// <summary>
/// Loads every shader of the shader bundle once, serves them by name, and warms the bundle's variant collections up
/// over frames within 0.02 s of real time per frame.
/// </summary>
public sealed class ShaderAssetPool
{
    public const float FrameBudget = 0.02f;
    public const float StallPeriod = 5.0f;
    public const int MaxStalls = 5;
    private static ShaderAssetPool? s_instance;

    public readonly string m_ShaderABName = "shaderset";
    private Dictionary<string, Shader>? m_AllShaders;
    private ShaderVariantCollection[]? m_SVC;
    private float m_Progress;
    private bool m_SkipWarmUp;
    private double startTime = GameTime.RealSinceStartup;
    private Action<string>? processCallBack;
    private Action<int>? trackingCallBack;
    private int curCount;
    private int totalCount = 1;
    private float warmTick;
    private int warmErrorCount;

    public static ShaderAssetPool Instance => s_instance ??= new ShaderAssetPool();

    public float Progress => m_Progress;

    public bool SkipWarmUp
    {
        get => m_SkipWarmUp;
        set => m_SkipWarmUp = value;
    }

    /// <summary>How many shaders are registered by name.</summary>
    public int ShaderCount => m_AllShaders?.Count ?? 0;

    /// <summary>
    /// Gives null for an unknown name, and for any name until the table has been filled.
    /// </summary>
    public Shader? GetShader(string shadername) =>
        m_AllShaders != null && m_AllShaders.TryGetValue(shadername, out var s) ? s : null;

    public IEnumerator LoadAllShadersFromABAsync(Action<string>? processCallBack, Action<int>? trackingCallBack)
    {
        // Kept in a field because WatchStall reports through it later.
        this.processCallBack = processCallBack;
        this.trackingCallBack = trackingCallBack;
        trackingCallBack?.Invoke(1);
        // A separate flag is needed because a null bundle is also an answer: it means the load
        // failed.
        bool arrived = false;
        Pack? bundle = null;
        AssetBundleManager.Instance.LoadAssetBundleAsync(m_ShaderABName, b =>
        {
            bundle = b;
            arrived = true;
        });
        while (!arrived) yield return null;
        if (bundle is null)
        {
            // Without its shaders the client still starts; drawing falls back to shaders made by name.
            Log.Error($"shaders: the shader bundle \"{m_ShaderABName}\" did not load; no shader is registered");
            m_AllShaders = new Dictionary<string, Shader>(StringComparer.Ordinal);
            m_SVC = [];
            // Marks the end here too, so a caller waiting for progress above 1 is not held up by a
            // failed bundle.
            m_Progress = 1.01f;
            yield break;
        }
        var shaders = bundle.LoadAll<Shader>();
        var table = new Dictionary<string, Shader>(shaders.Length, StringComparer.Ordinal);
        // The first shader of a name wins; Add would throw on a duplicate and end the routine.
        foreach (var s in shaders) table.TryAdd(s.Name, s);
        m_AllShaders = table;
        m_SVC = bundle.LoadAll<ShaderVariantCollection>();
        Log.Info($"shaders: {table.Count} shaders and {m_SVC.Length} variant collections from \"{m_ShaderABName}\"");
        trackingCallBack?.Invoke(2);
        // Read once, so setting SkipWarmUp after the warm-up has begun does not stop it.
        if (m_SVC.Length > 0 && !SkipWarmUp)
        {
            curCount = 0;
            totalCount = m_SVC.Length;
            while (curCount < totalCount)
            {
                var frameStart = GameTime.RealSinceStartup;
                // The time is checked before each collection, so the last one may overrun. At
                // 0.008 s each, checks at 0, 0.008 and 0.016 pass and the one at 0.024 stops:
                // three collections in that frame.
                while (curCount < totalCount && GameTime.RealSinceStartup - frameStart < FrameBudget)
                {
                    m_SVC[curCount].WarmUp();
                    curCount++;
                }
                if (curCount < totalCount) WatchStall();
                // Reaches 1.0 on the last pass, one yield before the routine ends; 1.01 tells the
                // real end apart.
                m_Progress = (float)curCount / totalCount;
                yield return null;
            }
        }
        m_Progress = 1.01f;
    }

    /// <summary>
    /// Caps the total warm-up time, whether or not curCount moves. Each time more than 5 s of frame
    /// time has gathered, one period is counted; the sixth exceeds MaxStalls, so warming is given
    /// up after a little over 30 s.
    /// </summary>
    private void WatchStall()
    {
        warmTick += GameTime.Delta;
        if (warmTick <= StallPeriod) return;
        warmTick = 0;
        warmErrorCount++;
        startTime = GameTime.RealSinceStartup;
        if (warmErrorCount <= MaxStalls) return;
        var now = GameTime.RealSinceStartup;
        // Sent before curCount is overwritten, so the message shows how many collections were
        // really warmed. The invariant culture keeps a point as the decimal sign on every device.
        processCallBack?.Invoke(string.Create(CultureInfo.InvariantCulture, $"need skip shader warm:{curCount}_{totalCount}_{startTime}_{now}"));
        warmTick = 0;
        warmErrorCount = 0;
        // Makes the loop condition in the loading routine false, so the remaining collections stay
        // unwarmed and the routine finishes normally.
        curCount = totalCount;
    }

    internal static void ResetForTests() => s_instance = null;
}
