using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;
using Game.Util;

namespace Game.Tests.Entity;

/// <summary>Dressing a view waits for the player to leave the map before role creation, in any of its lines.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AppearanceBeforeCreateRoleTests : IDisposable
{
    private const uint Role = 11;
    private readonly HeadlessHost m_host = new();
    private readonly List<string> m_requests = new();
    private readonly Func<bool> m_oldUseAB = MyUtils.IsUseAB;
    private readonly Func<EntityCommon?> m_oldPlayer = MyUtils.PlayerEntitySource;

    public AppearanceBeforeCreateRoleTests()
    {
        MyUtils.IsUseAB = () => false;
        ViewEntity.AppearanceLoader = (_, path, _, _) => m_requests.Add(path);
        ViewEntity.RoleRows = id => id == Role ? new character_roleData { m_charID = 11, m_resourcePath = "Assets/Res/role/11/" } : null;
    }

    public void Dispose()
    {
        MyUtils.IsUseAB = m_oldUseAB;
        MyUtils.PlayerEntitySource = m_oldPlayer;
        ViewEntity.ResetAppearanceSourcesForTests();
        m_host.Dispose();
    }

    // The player's space decides: the pre-creation map (and its copies) loads nothing and leaves a hidden view
    // hidden, keeping the role and record for later; any other space, or no player yet, dresses the view.
    [Theory]
    [InlineData(true, 4038u, false)]
    [InlineData(true, 40380002u, false)]
    [InlineData(true, 1001u, true)]
    [InlineData(true, 10380002u, true)]
    [InlineData(false, 0u, true)]
    public void NothingIsDressedBeforeRoleCreation(bool hasPlayer, uint space, bool dressed)
    {
        MyUtils.PlayerEntitySource = () => hasPlayer ? new Avatar { spaceNo = space } : null;
        var obj = new SceneObject("role");
        obj.Activate(false);
        var view = obj.Add<ViewAvatar>();
        var info = new APPEARANCE_INFO { outfitData = new OUTFIT_DATAT() };

        view.LoadAppearance(Role, info, false);

        Assert.Equal(Role, view.m_roleId);
        Assert.Same(info, view.m_appearanceInfo);
        Assert.Equal(dressed, view.m_LoadAll);
        Assert.Equal(dressed ? 4 : 0, m_requests.Count);
        Assert.Equal(dressed, obj.SelfActive);
    }
}
