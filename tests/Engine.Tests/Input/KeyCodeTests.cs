/*
 * Checks that integer key codes map to Key values, and that keys pressed on a HeadlessHost's
 * scripted input reach the raw axes and the code-based queries. Each input test changes the
 * script, steps the host and then reads Engine.Input, since the changes are read in by the step.
 * xUnit creates an instance per test case, so no held key carries over.
 */
namespace Engine.Tests.Input;

public class KeyCodeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Letters use their lower-case ASCII codes: 97 is A, while 65, the upper-case letter, names no
    /// key.
    /// </summary>
    [Theory]
    [InlineData(119, Key.W)]
    [InlineData(115, Key.S)]
    [InlineData(97, Key.A)]
    [InlineData(100, Key.D)]
    [InlineData(273, Key.Up)]
    [InlineData(274, Key.Down)]
    [InlineData(275, Key.Right)]
    [InlineData(276, Key.Left)]
    [InlineData(48, Key.Alpha0)]
    [InlineData(282, Key.F1)]
    [InlineData(65, Key.None)]
    [InlineData(-1, Key.None)]
    public void CodesNameTheirKeys(int code, Key key) => Assert.Equal(key, Engine.Input.KeyOf(code));

    /// <summary>
    /// Opposite keys cancel, so D (+1) with Left (-1) reads 0. Diagonals keep full length: D with W
    /// reads (1, 1).
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.D, Key.Left }, 0f, 0f)]
    [InlineData(new[] { Key.D, Key.W }, 1f, 1f)]
    [InlineData(new[] { Key.A, Key.Space }, -1f, 0f)]
    public void RawAxesReadTheKeys(Key[] held, float h, float v)
    {
        foreach (var k in held) m_host.ScriptedInput.PressKey(k);
        m_host.Step();
        Assert.Equal((h, v), (Engine.Input.RawAxis("Horizontal"), Engine.Input.RawAxis("Vertical")));
        Assert.Equal(0f, Engine.Input.RawAxis("Mouse X"));
    }

    [Fact]
    public void CodedKeysReportPressAndRelease()
    {
        m_host.ScriptedInput.PressKey(Key.W);
        m_host.Step();
        Assert.True(Engine.Input.Pressed(119) && Engine.Input.IsDown(119));
        m_host.ScriptedInput.ReleaseKey(Key.W);
        m_host.Step();
        Assert.True(Engine.Input.Released(119));
        Assert.False(Engine.Input.IsDown(65));
    }
}
