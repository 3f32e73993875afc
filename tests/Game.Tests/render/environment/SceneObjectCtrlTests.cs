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
        m_stone.SetFloat("_Wet", 0);
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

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
        ctrl.CrossFacde(Override("A", 1), 0);
        Assert.Equal(1, m_stone.GetFloat("_Wet"));
        ctrl.CrossFacde(Override("B", 0.5f), 1);
        Assert.Equal(["A"], m_released);
        m_host.Run(15);
        float midway = m_stone.GetFloat("_Wet");
        Assert.InRange(midway, 0.5f, 0.99f);
        m_host.Run(20);
        Assert.Equal(0.5f, m_stone.GetFloat("_Wet"), 4);

        ctrl.CrossFacde(new EnvirmonmentParam(), 1);
        Assert.Equal(["A"], m_released);
        m_host.Run(40);
        Assert.Equal(0, m_stone.GetFloat("_Wet"), 4);
        Assert.Equal(["A", "B"], m_released);
        Assert.Null(ctrl.envMatConfig);
    }

    [Fact]
    public void TheManagersBagsCarryNoMaterialKeysWhileNoMaterialControllerIsRegistered()
    {
        using var rig = new EnvironmentRig();
        rig.Frames(2);
        rig.Manager.m_envMatList = new EnvMatList { m_envIds = { 1 } };
        rig.Assets[string.Format(BigworldVisitor.EnvMatPathFormat, 1)] = "{\"m_matOverrides\": []}"u8.ToArray();
        Assert.False(EnvirmonmentParam.CreatePreferredParam().HasData(EnvirmonmentParam.Type.EnvMatConfig));
        rig.Manager.ctrls.Add(new SceneObjectCtrl());
        var bag = EnvirmonmentParam.CreatePreferredParam();
        Assert.True(bag.HasData(EnvirmonmentParam.Type.EnvMatConfig));
        Assert.Equal(string.Format(BigworldVisitor.EnvMatPathFormat, 1), bag.GetData<string?>(EnvirmonmentParam.Type.EnvMatConfigPath, null));
    }
}
