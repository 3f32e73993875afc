using Engine;

namespace Game.Render;

/// <summary>
/// The base of the post-process step builders: a builder records its step into the controller's context while it
/// is made. It keeps a pyramid of temporary-texture ids named after the builder's own class and the list of the
/// levels a step used.
/// </summary>
public abstract class CommandBufferBuilder
{
    /// <summary>The passes of the post-process shader, by number.</summary>
    public enum Pass
    {
        blurDownSampleBox = 0,
        blurDownSampleDualFiltering = 1,
        bloomFirstBox = 2,
        bloomFirstDualFiltering = 3,
        blurUpSampleBox = 4,
        blurUpSampleDualFiltering = 5,
        bloomFinal = 6,
        colorGradingAndtoneMapping = 7,
        copy = 8,
        depthOfFieldCombineCheap = 9,
        depthOfFieldCalcCOC = 10,
        depthOfFieldPreFilter = 11,
        depthOfFieldBokeh = 12,
        depthOfFieldPostFilter = 13,
        depthOfFieldCombine = 14,
        bloomUpSampleDualFiltering = 15,
    }

    /// <summary>One pyramid level's pair of temporary-texture ids.</summary>
    public struct Level
    {
        public int down;
        public int up;
    }

    public const int k_MaxPyramidSize = 16;
    public const int MAX_ITERATION = 10;

    public static readonly int DofParams = Shaders.PropertyToId("_DofParams");
    public static readonly int BloomAmount = Shaders.PropertyToId("_BloomAmount");
    public static readonly int BlurAmount = Shaders.PropertyToId("_BlurAmount");
    public static readonly int BloomThreshold = Shaders.PropertyToId("_BloomThreshold");
    public static readonly int BlurTex = Shaders.PropertyToId("_BlurTex");
    public static readonly int ToneMappingCurveParams = Shaders.PropertyToId("_ToneMappingCurveParams");
    public static readonly int ColorGradingParams = Shaders.PropertyToId("_ColorGradingParams");
    public static readonly int ToneMappingIntensity = Shaders.PropertyToId("_ToneMappingIntensity");

    // The ids depend only on the class name: made once per class.
    private static readonly Dictionary<Type, Level[]> s_pyramids = new();

    protected readonly Level[]? m_Pyramid;
    protected readonly List<RtLevel>? m_RtLevels;

    /// <summary>A builder with its pyramid of class-named ids and an empty level list.</summary>
    protected CommandBufferBuilder()
    {
        m_Pyramid = PyramidOf(GetType());
        m_RtLevels = new List<RtLevel>(k_MaxPyramidSize);
    }

    /// <summary>A bare builder without pyramid or level list; no step uses it.</summary>
    protected CommandBufferBuilder(PostProcessController controller) { }

    public IReadOnlyList<Level>? Pyramid => m_Pyramid;

    private static Level[] PyramidOf(Type type)
    {
        lock (s_pyramids)
        {
            if (s_pyramids.TryGetValue(type, out var kept)) return kept;
            var levels = new Level[k_MaxPyramidSize];
            for (int i = 0; i < k_MaxPyramidSize; i++)
            {
                levels[i].down = Shaders.PropertyToId(type.Name + "_BlurMipDown" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                levels[i].up = Shaders.PropertyToId(type.Name + "_BlurMipUp" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            s_pyramids[type] = levels;
            return levels;
        }
    }

    /// <summary>Records the step again into the controller's context (ours: the controller keeps its builders, so rebuilds make no new ones).</summary>
    internal abstract void Record(PostProcessController controller);

    protected static void Blit(CommandBuffer cmd, RenderTargetId source, RenderTargetId destination, Material? material, Pass pass, PropertyBlock block) =>
        ImageEffectsUtils.BlitFullscreenTriangle(cmd, source, destination, material, (int)pass, block);
}
