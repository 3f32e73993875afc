/*
 * Checks the models ViewEntityManager makes for display under a parent object. The constructor
 * writes one NPC row and one role row, both with id 12, into a temporary table folder, and
 * replaces MyUtils.SpawnModel with a hook that notes the path and returns an empty object. The
 * tests can therefore compare the chosen resource, name, scale and layer without loading an asset.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Tests.Core;
using Game.Util;
using MessagePack;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class ScreenModelTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly ViewEntityManager m_views = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this keeps the hook as it was before
    /// the replacement, and Dispose can put it back.
    /// </summary>
    private readonly Func<string, SceneObject?> m_oldSpawn = MyUtils.SpawnModel;
    private readonly List<string> m_spawned = new();

    public ScreenModelTests()
    {
        MyUtils.SpawnModel = path =>
        {
            m_spawned.Add(path);
            return new SceneObject(path);
        };
        // The dialog scale of 1.5 and the world scale of 4 differ on purpose of the check: using
        // the wrong one would give a visible 4.
        File.WriteAllBytes(m_tables.Folder + "chs/NPC_NPC.txt", MessagePackSerializer.Serialize(
            new NPC_NPCs { m_items = { [12] = new NPC_NPC { m_Id = 12, m_resource = "npc/elder.tmpl", m_DialogScale = 1.5f, m_Scale = 4 } } },
            ConfigSerializer.PlainOptions));
        File.WriteAllBytes(m_tables.Folder + "chs/character_roleData.txt", MessagePackSerializer.Serialize(
            new character_roleDatas { m_items = { [12] = new character_roleData { m_Id = 12, m_resourcePath = "role/", m_resource = "r12" } } },
            ConfigSerializer.PlainOptions));
    }

    public void Dispose()
    {
        MyUtils.SpawnModel = m_oldSpawn;
        m_tables.Dispose();
        m_host.Dispose();
    }

    // An NPC is scaled for the dialog, not for the world; an unknown class spawns nothing.
    [Theory]
    [InlineData("Npc", "npc/elder.tmpl", 1.5f)]
    [InlineData("CNpc", "npc/elder.tmpl", 1.5f)]
    [InlineData("Avatar", "role/r12.tmpl", 1f)]
    [InlineData("Dragon", null, 0f)]
    [InlineData("Npc", null, 0f, "twelve")]
    public void AScreenModelIsMadeByClassUnderItsParentOnItsLayer(string className, string? path, float scale, string id = "12")
    {
        // The layer and position are not the defaults, so a model that ignored its parent's layer
        // or kept a world position would fail.
        var parent = new SceneObject("slot") { Layer = 5 };
        parent.Transform.Position = new Vector3(3, 4, 5);
        var model = m_views.InitCharacterModel(className, id, parent.Transform);
        // A null path covers two refusals: the class "Dragon", which is unknown, and the id
        // "twelve", which is no number.
        if (path == null)
        {
            Assert.Null(model);
            // Nothing may be spawned at all; a model made and then dropped would stay in the
            // scene.
            Assert.Empty(m_spawned);
            return;
        }
        Assert.Equal([path], m_spawned);
        Assert.Same(parent.Transform, model!.Transform.Parent);
        Assert.Equal(Vector3.Zero, model.Transform.LocalPosition);
        Assert.Equal(new Vector3(scale), model.Transform.LocalScale);
        Assert.Equal(5, model.Layer);
        if (className != "Avatar") Assert.Equal("12", model.Name);
    }

    // The player's own model comes from its school and sex, shown without the hiding shader.
    [Fact]
    public void ThePlayersModelIsItsRoleModelOnTheParentsLayer()
    {
        var player = new SceneObject("player").Add<ViewAvatar>();
        // The id 9 differs from role row 12, so the expected name "9" shows that the model is
        // named after the player and not after its row.
        player.m_id = 9;
        // School 1 with sex 2 leads to role row 12, whose folder and resource give
        // "role/r12.tmpl".
        player.m_entity = new Game.Net.Avatar { id = 9, school = 1, sex = 2 };
        var parent = new SceneObject("slot") { Layer = 5 };
        var model = m_views.InitPlayerModel(player, parent.Transform)!;
        Assert.Equal(["role/r12.tmpl"], m_spawned);
        Assert.Equal(("9", 5), (model.Name, model.Layer));
        Assert.False(model.Get<ViewEntity>()!.IsHidingView);
    }

    /// <summary>
    /// The path lacks the .tmpl ending that the spawned models have, and the answer must be null,
    /// not an exception.
    /// </summary>
    [Fact]
    public void AnInterfaceEffectThatIsNoTemplateIsNotMade() =>
        Assert.Null(m_views.InitUIEffect("Assets/Res/ui/missing_fx", new SceneObject("p").Transform, 5));
}
