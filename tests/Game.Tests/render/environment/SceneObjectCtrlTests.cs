/*
 * Checks how SceneObjectCtrl fades material overrides in and out on one shared material. Each test
 * packs an override config and its path into a bag, passes it to CrossFacde with a duration in
 * seconds, runs the host for some frames and reads the material back. An empty bag means revert.
 * The static Release hook is replaced by a list, so the tests can see which config paths were
 * given back and when. The last two tests cover the parsing of override assets and the condition
 * for material keys in the manager's bags.
 */
using Engine;
using Game.Core;
using Game.Render.Environment;

namespace Game.Tests.Render.Environment;

/// <summary>The scene-material controller: overrides blend from the values in force, a replaced one is released, a revert releases on completion.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SceneObjectCtrlTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_released = new();
    private readonly Material m_stone;

    public SceneObjectCtrlTests()
    {
        GlobalState.ResetAll();
        SceneObjectCtrl.Release = m_released.Add;
        m_stone = new Material(Shaders.ByName("Rovask/Scene/Lit"));
        // Starts at the same 0 that Override records as the original value, so a full revert
        // brings the stone back to where it began.
        m_stone.SetFloat("_Wet", 0);
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    /// <summary>
    /// Builds a bag with one override of "_Wet". The original list holds the value a revert returns
    /// to, the override list holds the target, and the path is the text that later shows up in
    /// m_released.
    /// </summary>
    private EnvirmonmentParam Override(string path, float wet)
    {
        var item = new EnviromentMaterialConfig.MaterialOverrideItem { m_refMat = m_stone };
        item.m_orifloats.Add(new FloatProp(0, "_Wet", 0));
        item.m_overridefloats.Add(new FloatProp(0, "_Wet", wet));
        var config = new EnviromentMaterialConfig();
        config.m_matOverrides.Add(item);
        var bag = new EnvirmonmentParam();
        bag.SetData(EnvirmonmentParam.Type.EnvMatConfig, config);
        bag.SetData(EnvirmonmentParam.Type.EnvMatConfigPath, path);
        return bag;
    }

    [Fact]
    public void AnOverrideToAThenBBlendsFromAsValuesAndReleasesAAndTheRevertReleasesBOnCompletion()
    {
        var ctrl = new SceneObjectCtrl();
        // A duration of 0 applies the value inside the call; no frame runs before the check.
        ctrl.CrossFacde(Override("A", 1), 0);
        Assert.Equal(1, m_stone.GetFloat("_Wet"));
        ctrl.CrossFacde(Override("B", 0.5f), 1);
        // A is released as soon as B replaces it, not when the blend to B ends.
        Assert.Equal(["A"], m_released);
        m_host.Run(15);
        float midway = m_stone.GetFloat("_Wet");
        // The blend runs from the 1 that A left down to 0.5. Had it started from B's recorded
        // original of 0, the value would be below 0.5 here.
        Assert.InRange(midway, 0.5f, 0.99f);
        m_host.Run(20);
        Assert.Equal(0.5f, m_stone.GetFloat("_Wet"), 4);

        ctrl.CrossFacde(new EnvirmonmentParam(), 1);
        // B is still needed while its values fade out, so it must not be in the list until the
        // revert is complete.
        Assert.Equal(["A"], m_released);
        m_host.Run(40);
        Assert.Equal(0, m_stone.GetFloat("_Wet"), 4);
        Assert.Equal(["A", "B"], m_released);
        Assert.Null(ctrl.envMatConfig);
    }

    [Fact]
    public void TexturesSwitchAtOnceAndVectorsBlendBothWays()
    {
        var own = new Texture2D(1, 1, TextureFormat.RGBA32) { Name = "own" };
        var wet = new Texture2D(1, 1, TextureFormat.RGBA32) { Name = "wet" };
        m_stone.SetTexture("_Puddles", own);
        m_stone.SetVector("_Wind", new System.Numerics.Vector4(0, 0, 0, 0));
        var item = new EnviromentMaterialConfig.MaterialOverrideItem { m_refMat = m_stone };
        item.m_oritextures.Add(new TexutreProp(0, "_Puddles", own));
        item.m_overridetextures.Add(new TexutreProp(0, "_Puddles", wet));
        item.m_orivectors.Add(new Vector4Prop(0, "_Wind", new(0, 0, 0, 0)));
        // Y is twice X on purpose, for the ratio check in the middle of the blend.
        item.m_overridevectors.Add(new Vector4Prop(0, "_Wind", new(2, 4, -2, 1)));
        var config = new EnviromentMaterialConfig();
        config.m_matOverrides.Add(item);
        var bag = new EnvirmonmentParam();
        bag.SetData(EnvirmonmentParam.Type.EnvMatConfig, config);
        bag.SetData(EnvirmonmentParam.Type.EnvMatConfigPath, "A");
        var ctrl = new SceneObjectCtrl();

        ctrl.CrossFacde(bag, 1);
        // Textures cannot be blended, so the new one is in place before any frame has run, even
        // with a duration of 1.
        Assert.Same(wet, m_stone.GetTexture("_Puddles"));
        m_host.Run(15);
        var midway = m_stone.GetVector("_Wind");
        Assert.InRange(midway.X, 0.2f, 1.9f);
        // All components share one blend factor, so Y stays twice X at any moment of the blend.
        Assert.Equal(midway.X * 2, midway.Y, 3);
        m_host.Run(20);
        Assert.Equal(new System.Numerics.Vector4(2, 4, -2, 1), m_stone.GetVector("_Wind"));

        ctrl.CrossFacde(new EnvirmonmentParam(), 1);
        // On a revert the texture is back at once, while the vector still needs its second to
        // return to zero.
        Assert.Same(own, m_stone.GetTexture("_Puddles"));
        m_host.Run(40);
        Assert.Equal(System.Numerics.Vector4.Zero, m_stone.GetVector("_Wind"));
        Assert.Equal(["A"], m_released);
    }

    [Theory]
    [InlineData("[1, 2, 3, 4]", true)]
    [InlineData("[1, 2, 3]", false)]
    [InlineData("[1, 2, 3, 4, 5]", false)]
    [InlineData("\"x\"", false)]
    public void AnOverrideAssetReadsVectorsOfFourNumbers(string value, bool read)
    {
        // The value is pasted in as raw JSON, which lets a row hold a string as well as an array.
        // The resolver answers every name with the stone, so only the shape of the vector decides
        // the result.
        var json = "{\"m_matOverrides\": [{\"m_refMat\": \"stone\", \"m_overridevectors\": [{\"m_propId\": \"_Wind\", \"m_propValue\": " + value + "}]}]}";
        var config = EnviromentMaterialConfig.Parse(System.Text.Encoding.UTF8.GetBytes(json), "a.asset", _ => m_stone);
        // One bad vector refuses the whole asset: the result is null, not a config with that entry
        // left out.
        Assert.Equal(read, config != null);
        if (read) Assert.Equal(new System.Numerics.Vector4(1, 2, 3, 4), config!.m_matOverrides[0].m_overridevectors[0].m_propValue);
    }

    [Fact]
    public void TheManagersBagsCarryNoMaterialKeysWhileNoMaterialControllerIsRegistered()
    {
        using var rig = new EnvironmentRig();
        rig.Frames(2);
        rig.Manager.m_envMatList = new EnvMatList { m_envIds = { 1 } };
        // The list and its asset are in place before the first bag is made, so only the missing
        // controller can explain the missing keys.
        rig.Assets[string.Format(BigworldVisitor.EnvMatPathFormat, 1)] = "{\"m_matOverrides\": []}"u8.ToArray();
        Assert.False(EnvirmonmentParam.CreatePreferredParam().HasData(EnvirmonmentParam.Type.EnvMatConfig));
        // Registering the controller is the one change between the two bags.
        rig.Manager.ctrls.Add(new SceneObjectCtrl());
        var bag = EnvirmonmentParam.CreatePreferredParam();
        Assert.True(bag.HasData(EnvirmonmentParam.Type.EnvMatConfig));
        Assert.Equal(string.Format(BigworldVisitor.EnvMatPathFormat, 1), bag.GetData<string?>(EnvirmonmentParam.Type.EnvMatConfigPath, null));
    }
}
