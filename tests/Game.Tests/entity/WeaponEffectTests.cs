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
        ViewEntity.ResetGearRowsForTests();
        ViewEntity.ResetOutfitSourcesForTests();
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

    // A weapon part coming in refreshes the glow from the appearance: a re-skin's own effect (by sex), else the
    // gear's quality when the gear has extra effects, else none; a weapon the scripts hid keeps its glow hidden.
    [Theory]
    [InlineData(0, 5u, 1, false, "Assets/Res/fx/glow.tmpl")]
    [InlineData(0, 6u, 1, false, "")]                 // a gear without extra effects
    [InlineData(0, 0u, 1, false, "")]                 // no weapon
    [InlineData(3, 5u, 1, false, "Assets/Res/fx/skin_m.tmpl")]
    [InlineData(3, 5u, 2, true, "Assets/Res/fx/skin_f.tmpl")]
    public void AWeaponPartRefreshesItsGlowFromTheAppearance(byte skin, uint weapon, byte sex, bool hidden, string loaded)
    {
        ViewEntity.GearRows = id => id switch
        {
            5 => new gearBase_gearBase { m_Id = 5, m_quality = 4, m_quality4ExtraFx = 1 },
            6 => new gearBase_gearBase { m_Id = 6, m_quality = 4, m_quality4ExtraFx = 0 },
            _ => null,
        };
        ViewEntity.WeaponOutfitRows = id => id == 3 ? new appearance_weaponHuanHua { m_weaponFx_m = "Assets/Res/fx/skin_m.tmpl", m_weaponFx_f = "Assets/Res/fx/skin_f.tmpl" } : null;
        var view = View();
        view.m_entity = new Game.Net.EntityCommon { sex = sex };
        var appearance = new Game.Net.APPEARANCE_INFO { weapon = weapon };
        appearance.outfitData.weaponHuanHuaId = skin;
        view.SetAppearanceInfo(appearance);
        view.m_setWeaponActive = !hidden;
        view.RefreshWeaponEffects();
        Assert.Equal(loaded.Length == 0 ? [] : [loaded], m_loads);
        Assert.Equal(loaded.Length == 0 ? 0 : 2, view.m_WeaponEffectGoList.Count);
        Assert.All(view.m_WeaponEffectGoList, g => Assert.Equal(!hidden, g.SelfActive));
    }
}
