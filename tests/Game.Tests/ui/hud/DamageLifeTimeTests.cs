/*
 * Checks that the HUD keeps one life time per animation name: the first id asked for fixes it, and
 * later ids with that name receive the same value.
 */
using Game.Config;
using Game.Ui;

namespace Game.Tests.Ui.Hud;

[Collection(GlobalStateCollection.Name)]
public sealed class DamageLifeTimeTests : IDisposable
{
    private readonly HudRig m_rig = new();

    public void Dispose() => m_rig.Dispose();

    [Fact]
    public void TheFirstNumberOfAnAnimationNameSetsTheLifeTimeOfAllThatShareIt()
    {
        m_rig.DamageNums[101] = new worldConfig_damageNum { m_Id = 101, m_anmType = "rise", m_lifeCircle = 1.5f };
        m_rig.DamageNums[102] = new worldConfig_damageNum { m_Id = 102, m_anmType = "rise", m_lifeCircle = 4 };
        m_rig.DamageNums[103] = new worldConfig_damageNum { m_Id = 103, m_anmType = "pop", m_lifeCircle = 0.5f };
        Assert.Equal(1.5f, m_rig.Hud.LifeTimeOf("rise", 101));
        // Record 102 says 4, but 101 was asked first, so 1.5 stands.
        Assert.Equal(1.5f, m_rig.Hud.LifeTimeOf("rise", 102));
        Assert.Equal(0.5f, m_rig.Hud.LifeTimeOf("pop", 103));
    }
}
