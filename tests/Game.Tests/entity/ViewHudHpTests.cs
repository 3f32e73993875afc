using System.Numerics;
using Engine;
using Game.Entity;
using Game.Ui;

namespace Game.Tests.Entity;

/// <summary>The HP bar on monster and NPC plates follows the view's HP and full HP.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ViewHudHpTests : IDisposable
{
    private const float BarWidth = 2;
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    // A plate as the templates lay it out: the bar under "Main/HP", its fill a sprite of the bar's full width.
    private static (SceneObject Plate, Slider3D Bar) Plate()
    {
        var plate = new SceneObject("plate");
        var main = new SceneObject("Main", plate.Transform);
        var hp = new SceneObject("HP", main.Transform);
        var fill = new SceneObject("Fill", hp.Transform).Add<SpriteRenderer>();
        fill.Size = new Vector2(BarWidth, 0.2f);
        var bar = hp.Add<Slider3D>();
        bar.m_foreground = fill;
        return (plate, bar);
    }

    private static ViewEntity View(bool npc) =>
        npc ? new SceneObject("npc").Add<ViewNPC>() : new SceneObject("monster").Add<ViewMonster>();

    [Theory]
    [InlineData(false, 1000, 250, 0.25f)]
    [InlineData(true, 1000, 600, 0.6f)]
    [InlineData(false, 1000, 1500, 1f)]  // more than the full HP shows a full bar
    [InlineData(true, 1000, -5, 0f)]
    [InlineData(false, 0, 300, 1f)]      // the full HP not yet known
    public void TheBarShowsTheShareOfHpLeft(bool npc, int hpMax, int hp, float share)
    {
        var view = View(npc);
        var (plate, bar) = Plate();
        view.m_hudBarObj = plate;
        view.HpMax = hpMax;
        view.Hp = hp;
        Assert.Equal(share, bar.value, 3);
        Assert.Equal(share * BarWidth, bar.m_foreground!.Size.X, 3);
    }

    [Fact]
    public void AViewWithoutAPlateOrBarKeepsItsHpAndANewPlateIsFollowed()
    {
        var view = View(npc: false);
        view.HpMax = 100;
        view.Hp = 40;
        view.m_hudBarObj = new SceneObject("bare plate");
        view.Hp = 30;
        Assert.Equal(30, view.Hp);
        var (plate, bar) = Plate();
        view.m_hudBarObj = plate;
        view.Hp = 50;
        Assert.Equal(0.5f, bar.value, 3);
        EngineObject.Destroy(plate);
        m_host.Step(1, 0.02f);
        view.Hp = 10;
        Assert.Equal(10, view.Hp);
    }
}
