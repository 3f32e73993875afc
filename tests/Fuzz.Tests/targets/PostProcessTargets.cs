/*
 * Parses mutated preset JSON and applies it to one controller on a headless camera. The host and
 * controller are built once per session and shared by its inputs, so settings left by one preset
 * are present when the next arrives. A preset that parses to null is skipped.
 */
using System.Text;
using Engine;
using Game.Render;

namespace Fuzz.Tests.Targets;

/// <summary>The post-processing preset assets: read, then applied by a switched-on controller that records its chain.</summary>
public sealed class PostProcessTargets : IFuzzTargets
{
    private static readonly string[] PresetSeeds =
    [
        """{"$type":"PostProcessPresetData","m_Bloom":true,"m_BloomIntensity":1.0,"m_BloomThreshold":0.8,"m_BlurIterations":4,"m_ToneMappingACESParams":[3.0,0.2,2.6,0.3]}""",
        """{"$type":"PostProcessPresetData","m_Bloom":false,"m_Blur":true,"m_BlurDownSampleSize":1,"m_DepthOfField":true,"m_DofBokehRadius":20}""",
        """{"$type":"PostProcessPresetData","m_DoPostProcess":false}""",
        "{}",
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("postprocess-preset", () => PresetSeeds.Select(s => Encoding.UTF8.GetBytes(s)), () =>
        {
            var host = new HeadlessHost();
            Screen.SetResolution(64, 36, false);
            var o = new SceneObject("camera");
            o.Add<Camera>();
            var controller = o.Add<PostProcessController>();
            controller.Enabled = true;
            return new FuzzSession(input =>
            {
                var preset = PostProcessPresetData.Parse(input, "fuzz.asset");
                if (preset == null) return;
                controller.UpdatePropertiesByPresets(preset);
                // The iteration count must be 1 to 5, but only when the preset turns on bloom or
                // blur: 4 passes, while 0 or 6 left in the controller throws before the host
                // steps.
                if (controller.BlurIterations is < 1 or > 5 && (preset.m_Bloom || preset.m_Blur))
                    throw new InvalidOperationException($"the chain ran with {controller.BlurIterations} iterations");
                host.Step(1);
            }, host.Dispose);
        })
        {
            // Two tokens sit just past numeric limits: 1e39 is above the largest float, and
            // -2147483649 is one below the smallest int.
            TestInputs = 1200, MaxLength = 1024,
            Tokens = ["\"$type\""u8.ToArray(), "\"m_BlurIterations\""u8.ToArray(), "\"m_BlurDownSampleSize\""u8.ToArray(), "1e39"u8.ToArray(), "-2147483649"u8.ToArray(), "true"u8.ToArray()],
        };
    }
}
