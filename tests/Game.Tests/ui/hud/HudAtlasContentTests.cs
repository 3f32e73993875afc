/*
 * Checks that HUD prefabs loaded through the asset bundles show slices of the shared atlas. The
 * constructor starts a headless host on the repository's content folder and feeds the bundle
 * manager its map, which must happen before a test loads anything. Each sprite test then spawns a
 * template by asset path, walks to a named child and passes its sprite to one shared assertion.
 * The last test looks only at the dependency list. Bundle state is global, so it is reset both
 * before and after.
 */
using AssetBundles;
using Engine;
using Game.Resources;

namespace Game.Tests.Ui.Hud;

/// <summary>The HUD's widgets and plates take their sprites from the generated HUD atlas, loaded through the bundles.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HudAtlasContentTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public HudAtlasContentTests()
    {
        string content = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");
        Game.Tests.Resources.BundleFixture.Reset();
        m_host = new HeadlessHost(new HostConfig { ContentRoot = content, InlineWorkers = true, NetPolicy = NetPolicy.LoopbackOnly });
        // The trailing slash is needed: the map's path is made by plain concatenation with the
        // folder.
        string bundles = Path.Combine(content, "AssetBundles") + "/";
        AssetBundleManager.Instance.InitByCustomDataSync(new(StringComparer.Ordinal), AssetBundleInitializer.GetABMapByPath(bundles + "innerabmap.txt"), bundles, bundles);
    }

    public void Dispose()
    {
        // Works on a copy of the open packs, so unloading one cannot disturb the enumeration.
        // Packs go before the host that they were opened under.
        foreach (var p in Pack.AllOpen.ToArray()) p.Unload(true);
        m_host.Dispose();
        Game.Tests.Resources.BundleFixture.Reset();
    }

    private SceneObject Spawn(string path)
    {
        // The load may yield a template or an already built object, so both are accepted and the
        // caller gets a fresh instance either way.
        var asset = ResLoad.LoadResources(path, typeof(ObjectTemplate));
        Assert.NotNull(asset);
        return asset is ObjectTemplate t ? SceneObject.Instantiate(t) : SceneObject.Instantiate((SceneObject)asset!);
    }

    private static void AssertAtlasSprite(Sprite? sprite, string name)
    {
        Assert.True(EngineObject.IsAlive(sprite), $"no sprite where {name} was named");
        Assert.Equal(name, sprite!.name);
        Assert.True(EngineObject.IsAlive(sprite.texture));
        Assert.Equal((128, 128), (sprite.texture!.Width, sprite.texture.Height));
        // A slice must be narrower than its 128-pixel texture. A rect of the full width would mean
        // the name matched but the picture was used whole.
        Assert.True(sprite.rect.Width < 128, "the sprite is the whole texture: the atlas did not resolve");
    }

    [Theory]
    [InlineData("Joystick/JoystickLeft", "joystick_base")]
    [InlineData("Joystick/JoystickLeft/Thumb", "joystick_thumb")]
    [InlineData("Joystick/JoystickLeft/Arrow", "joystick_arrow")]
    [InlineData("Skill1", "btn_round")]
    [InlineData("Attack", "btn_round")]
    [InlineData("HPBar", "bar_back")]
    [InlineData("HPBar/Fill", "bar_fill")]
    [InlineData("MiniMap", "frame")]
    [InlineData("MenuButton/RedDot", "red_dot")]
    public void TheMainCityWidgetsDrawTheirAtlasSprites(string part, string sprite)
    {
        var panel = Spawn("Assets/Res/ui/prefab/UIMainCityPanel.tmpl");
        AssertAtlasSprite(panel.Transform.FindPath(part)!.Object.Get<UiImage>()!.Sprite, sprite);
    }

    [Theory]
    [InlineData("HUD/UIPlayerHud")]
    [InlineData("HUD/UIMonsterHud")]
    [InlineData("HUD/UINPCHud")]
    [InlineData("HUD/UICommonHud")]
    public void EveryPlateFramesItsBarFromTheAtlas(string plate)
    {
        var hud = Spawn(Game.Ui.UIHudManager.TemplatePath(plate));
        AssertAtlasSprite(hud.Transform.FindPath("Main/HP/Back")!.Object.Get<SpriteRenderer>()!.Sprite, "plate_back");
        AssertAtlasSprite(hud.Transform.FindPath("Main/HP/Fill")!.Object.Get<SpriteRenderer>()!.Sprite, "plate_fill");
        AssertAtlasSprite(hud.Transform.FindPath("Main/HP/Select")!.Object.Get<SpriteRenderer>()!.Sprite, "select_mark");
    }

    [Fact]
    public void TheAtlasBundleBringsItsTextureBundleWithIt()
    {
        // Compares bundle names, not asset paths: both assets are mapped to their bundles, and the
        // texture's must be a direct dependency of the atlas's.
        const string atlas = "Assets/Res/ui/atlas/hud.atlas", texture = "Assets/Res/ui/atlas/hud.png";
        var deps = AssetBundleManager.Instance.GetDirectDependencies(Game.Util.CommonUtility.GetBundleName(atlas));
        Assert.Contains(Game.Util.CommonUtility.GetBundleName(texture), deps);
    }
}
