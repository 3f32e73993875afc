/*
 * Mutated bytes go straight into the environment parsers, and whatever parses is pushed on into
 * the fog manager or a material controller, so a bad value can surface after parsing too. The
 * targets for fog, the material list and material overrides each open a session around a
 * HeadlessHost, which stays up across that session's inputs and is disposed with it. The
 * self-parameter target is a plain function of its input. A null parse result counts as a refusal
 * and ends the input quietly; an exception that escapes is the failure signal.
 */
using System.Text;
using CustomFog;
using Engine;
using Game.Render.Environment;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The environment's data: fog assets (read, applied and baked), the area material list, the material override
/// assets, and the script texts that replace a bag's light keys.
/// </summary>
public sealed class EnvironmentTargets : IFuzzTargets
{
    /// <summary>
    /// The seeds run from a full gradient asset through one without gradients to an empty object,
    /// so mutation also starts from absent fields.
    /// </summary>
    private static readonly string[] FogSeeds =
    [
        """{"m_DistanceFog_Gradient":{"colorKeys":[[0.81,0.89,0.96,0],[0.66,0.8,0.92,1]],"alphaKeys":[[1,0],[0.5,1]]},"m_DistanceFog_MinDistance":60,"m_DistanceFog_MaxDistance":700,"m_DistanceFog_Pow":1.2,"m_DistanceFog_MinDensity":0.02,"m_DistanceFog_MaxDensity":0.75,"m_LinearHeightFog_Start":20,"m_FogType":0}""",
        """{"m_SunFog_Color":[1,0.5,0,1],"m_HeightFog_Color":[0,0,1,1],"m_HeightFog_Density":0.3,"m_FogType":2}""",
        "{}",
    ];

    /// <summary>
    /// The first seed pairs a four-component original colour with a three-component override, so
    /// both array lengths are reached from the start.
    /// </summary>
    private static readonly string[] MaterialSeeds =
    [
        """{"m_matOverrides":[{"m_refMat":"Assets/Res/art/scenes/materials/stone.mat","m_orifloats":[{"m_propId":"_Gloss","m_propValue":0.2}],"m_overridefloats":[{"m_propId":"_Gloss","m_propValue":0.8}],"m_oricolors":[{"m_propId":"_Color","m_propValue":[1,1,1,1]}],"m_overridecolors":[{"m_propId":"_Color","m_propValue":[0.5,0.6,0.7]}]}]}""",
        """{"m_matOverrides":[]}""",
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("fog-asset", () => FogSeeds.Select(s => Encoding.UTF8.GetBytes(s)), () =>
        {
            var host = new HeadlessHost();
            return new FuzzSession(input =>
            {
                var fog = FogData.Parse(input, "fuzz.asset");
                if (fog == null) return;
                var m = FogManager.Instance;
                // FogManager.Instance outlives the input, so each fog is applied over the state
                // the previous one left. The global vector is read back only after the Fill calls,
                // so that the check sees this input's values.
                m.SwitchToParams(fog, false);
                m.FillShaderTextures();
                m.FillShaderVariables();
                m.FillShaderVariants();
                var param1 = Shaders.GetGlobalVector(FogManager.DistanceFogParam1);
                if (param1.X > param1.Y) throw new InvalidOperationException($"the fog's near distance {param1.X} lies past its far one {param1.Y}");
            }, host.Dispose);
        })
        {
            TestInputs = 1500, MaxLength = 2048,
            Tokens = ["\"colorKeys\""u8.ToArray(), "\"alphaKeys\""u8.ToArray(), "1e39"u8.ToArray(), "-1e39"u8.ToArray(), "[["u8.ToArray(), "\"m_FogType\""u8.ToArray()],
        };

        yield return new FuzzTarget("env-material-list", () => [Encoding.UTF8.GetBytes("""{"m_envIds":[1,2,4]}"""), "{}"u8.ToArray()], () =>
        {
            var host = new HeadlessHost();
            // The answer is discarded; only a throw matters. Area 2 is in the first seed's list
            // and missing from the empty one.
            return new FuzzSession(input => EnvMatList.Parse(input, "fuzz.asset")?.HasEnvArea(2), host.Dispose);
        })
        { TestInputs = 800, MaxLength = 1024, Tokens = ["\"m_envIds\""u8.ToArray(), "2147483648"u8.ToArray()] };

        yield return new FuzzTarget("env-material-config", () => MaterialSeeds.Select(s => Encoding.UTF8.GetBytes(s)), () =>
        {
            var host = new HeadlessHost();
            return new FuzzSession(input =>
            {
                // The resolver ignores the path and builds a new material each time, so a mutated
                // m_refMat still gets a material to override.
                var config = EnviromentMaterialConfig.Parse(input, "fuzz.asset", _ => new Material(Shaders.ByName("Rovask/Scene/Lit")));
                if (config == null) return;
                var ctrl = new SceneObjectCtrl();
                var bag = new EnvirmonmentParam();
                bag.SetData(EnvirmonmentParam.Type.EnvMatConfig, config);
                ctrl.CrossFacde(bag, 0);
                // The second bag carries no EnvMatConfig, so the change away from the overrides
                // runs as well as the change to them.
                ctrl.CrossFacde(new EnvirmonmentParam(), 0);
            }, host.Dispose);
        })
        {
            TestInputs = 1000, MaxLength = 2048,
            Tokens = ["\"m_propId\""u8.ToArray(), "\"m_propValue\""u8.ToArray(), "\"m_overridefloats\""u8.ToArray(), "1e309"u8.ToArray()],
        };

        // The table and script texts that become light keys: colour hex digits and intensities.
        yield return new FuzzTarget("env-self-params", () => [Encoding.UTF8.GetBytes("FFAA33\n1.25\n80FF80FF\n102030"), "\n\n\n"u8.ToArray()], input =>
        {
            // Lines pair with keys by position: in the first seed "1.25" goes to LightIntensity.
            // Surplus lines are ignored, and missing ones leave their keys untried.
            var texts = Encoding.UTF8.GetString(input).Split('\n');
            EnvirmonmentParam.Type[] keys = [EnvirmonmentParam.Type.LightColor, EnvirmonmentParam.Type.LightIntensity, EnvirmonmentParam.Type.LightTint, EnvirmonmentParam.Type.AmbientColor];
            // Only a float result is checked; null or another type passes.
            for (int i = 0; i < texts.Length && i < keys.Length; i++)
                if (EnvironmentManager.ParseSelfParam(keys[i], texts[i]) is float f && !float.IsFinite(f))
                    throw new InvalidOperationException("an intensity that is not finite was accepted");
        })
        { TestInputs = 1500, MaxLength = 256, Tokens = ["\n"u8.ToArray(), "NaN"u8.ToArray(), "Infinity"u8.ToArray(), "0x"u8.ToArray()] };
    }
}
