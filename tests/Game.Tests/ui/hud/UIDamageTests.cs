/*
 * Runs one UIDamage component on a headless host and checks its text, colour, scale and height at
 * chosen moments. Damage() builds the component under a bare root and runs Init, Alert starts the
 * animation, and m_host.Step(n, dt) moves the clock on by n times dt seconds. Assertions within a
 * test build on the time stepped so far, so the steps can't be reordered.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Hud;

public sealed class UIDamageTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static UIDamage Damage()
    {
        var root = new SceneObject("Layer");
        var obj = new SceneObject("Damage");
        obj.Add<UiText>();
        var d = obj.Add<UIDamage>();
        d.Init(root.Transform, null);
        return d;
    }

    [Fact]
    public void ATextPopsInRisesAndSwellsAgainOverHalfASecond()
    {
        var d = Damage();
        Assert.Equal(new Vector3(1.8f), d.MyTrans.LocalScale);
        d.Alert(new Vector3(10, 20, 0), "-120", 1, 1);
        var text = d.Object.Get<UiText>()!;
        Assert.Equal("-120", text.Text);
        Assert.Equal(new Color(250 / 255f, 95 / 255f, 0, 1), text.Color);
        m_host.Step(5, 0.02f);   // 0.1 s: popped in to the base scale
        Assert.Equal(1, d.MyTrans.LocalScale.X, 2);
        m_host.Step(5, 0.02f);   // 0.2 s: swelling again
        Assert.True(d.MyTrans.LocalScale.X > 1.2f);
        // The rise is linear, 160 units over 0.5 s: 0.2 s gives 64, and from the start height of
        // 20 that makes 84, compared to the nearest whole unit.
        Assert.Equal(20 + 160 * 0.2f / 0.5f, d.MyTrans.LocalPosition.Y, 0);
        m_host.Step(20, 0.02f);  // past the life time: it stops just short of the top and stays
        float top = d.MyTrans.LocalPosition.Y;
        Assert.InRange(top, 170, 180);
        m_host.Step(10, 0.02f);
        Assert.Equal(top, d.MyTrans.LocalPosition.Y);
        Assert.Equal(1.8f, d.MyTrans.LocalScale.X, 2);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(0, 3)]
    [InlineData(-1, 0)]
    public void AColourOutsideTheTableKeepsTheLabelsColour(int type, int subType)
    {
        var d = Damage();
        var text = d.Object.Get<UiText>()!;
        // White is set before Alert, so finding it afterwards shows that Alert wrote the text but
        // left the colour alone.
        text.Color = Color.White;
        d.Alert(Vector3.Zero, "7", type, subType);
        Assert.Equal(Color.White, text.Color);
        Assert.Equal("7", text.Text);
    }

    [Fact]
    public void ADisabledTextStopsRising()
    {
        var d = Damage();
        d.Alert(Vector3.Zero, "1", 0, 0);
        m_host.Step(5, 0.02f);
        d.Enabled = false;
        float y = d.MyTrans.LocalPosition.Y;
        m_host.Step(10, 0.02f);
        Assert.Equal(y, d.MyTrans.LocalPosition.Y);
    }
}
