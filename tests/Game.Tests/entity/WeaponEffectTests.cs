using Engine;
using Game.Config;
using Game.Entity;

namespace Game.Tests.Entity;

/// <summary>The glow of a best-quality weapon at the role's weapon nodes.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WeaponEffectTests : IDisposable
{
    private const uint Role = 11;
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_loads = new();

    public WeaponEffectTests()
    {
        ViewEntity.RoleRows = id => id == Role
            ? new character_roleData { m_Id = Role, m_weaponFxNode = "weapon_fx; Bip001/hand_fx;missing", m_quality4WeaponFx = "Assets/Res/fx/glow.tmpl" }
            : null;
        ViewEntity.WeaponFxLoader = (_, path, done) =>
        {
            m_loads.Add(path);
            done(new SceneObject("glow"));
        };
    }

    public void Dispose()
    {
        ViewEntity.ResetAppearanceSourcesForTests();
        ViewEntity.ResetWeaponFxForTests();
        m_host.Dispose();
    }

    private static ViewAvatar View()
    {
        var obj = new SceneObject("avatar");
        var view = obj.Add<ViewAvatar>();
        view.m_roleId = Role;
        var bip = new SceneObject("Bip001", obj.Transform).Transform;
        new SceneObject("hand_fx", bip);
        new SceneObject("weapon_fx", obj.Transform);
        view.m_rootBonePoint = bip;
        return view;
    }

    // Quality 4 hangs the role's effect at each node found (a direct child and a child path of the skeleton's
    // parent; an unknown name is passed over), once; another quality takes them all away.
    [Fact]
    public void TheBestQualityGlowsAtTheRolesNodesOnceAndAnotherQualityTakesItAway()
    {
        var view = View();
        view.UpdateWeaponEffect(4);
        view.UpdateWeaponEffect(4);
        Assert.Equal(["Assets/Res/fx/glow.tmpl"], m_loads);
        Assert.Equal(["weapon_fx", "hand_fx"], view.m_WeaponEffectGoList.Select(g => g.Transform.Parent!.Name));
        Assert.All(view.m_WeaponEffectGoList, g => Assert.True(g.SelfActive));

        var glows = view.m_WeaponEffectGoList.ToList();
        view.UpdateWeaponEffect(3);
        m_host.Step();
        Assert.Empty(view.m_WeaponEffectGoList);
        Assert.All(glows, g => Assert.False(EngineObject.IsAlive(g)));
    }

    // A hidden weapon's glow comes hidden.
    [Fact]
    public void AHiddenWeaponsGlowComesHidden()
    {
        var view = View();
        view.m_setWeaponActive = false;
        view.UpdateWeaponEffect(4);
        Assert.All(view.m_WeaponEffectGoList, g => Assert.False(g.SelfActive));
        Assert.Equal(2, view.m_WeaponEffectGoList.Count);
    }
}
