/*
 * Checks how changes made on a ScriptedInput reach Engine.Input through a HeadlessHost. Held keys,
 * held buttons and the mouse position last until changed, while press and release edges, wheel and
 * typed text last one frame. Each test changes the script, steps the host and then reads, so the
 * assertions describe the latest frame. The last test replaces the script with a source that
 * throws.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Input;

public sealed class ScriptedInputTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private ScriptedInput Script => m_host.ScriptedInput;

    [Fact]
    public void KeysAndButtonsReadDownWithTheirEdgesOnTheFramesTheyChange()
    {
        Script.PressKey(Key.W);
        Script.MouseDown(MouseButton.Right);
        m_host.Step();
        Assert.True(Engine.Input.IsDown(Key.W) && Engine.Input.Pressed(Key.W) && !Engine.Input.Released(Key.W));
        Assert.True(Engine.Input.Mouse.IsDown(MouseButton.Right) && Engine.Input.Mouse.Pressed(MouseButton.Right));
        Assert.False(Engine.Input.Mouse.IsDown(MouseButton.Left));
        Assert.True(Engine.Input.AnyDown);

        // Nothing changes before this step, so W is still down but its press edge is gone.
        m_host.Step();
        Assert.True(Engine.Input.IsDown(Key.W) && !Engine.Input.Pressed(Key.W));
        Assert.False(Engine.Input.Mouse.Pressed(MouseButton.Right));

        Script.ReleaseKey(Key.W);
        Script.MouseUp(MouseButton.Right);
        m_host.Step();
        Assert.True(!Engine.Input.IsDown(Key.W) && Engine.Input.Released(Key.W));
        Assert.True(Engine.Input.Mouse.Released(MouseButton.Right));
        Assert.False(Engine.Input.AnyDown);
        m_host.Step();
        Assert.False(Engine.Input.Released(Key.W));
    }

    [Fact]
    public void TheMouseStaysWhereItWasMovedAndWheelAndTextCountForOneFrame()
    {
        Script.MoveMouse(new Vector2(120, 45));
        // Scrolls within a frame add up, 1.5 - 0.5 = 1, and typed strings join in call order.
        Script.Scroll(1.5f);
        Script.Scroll(-0.5f);
        Script.Type("ab");
        Script.Type("ç");
        m_host.Step();
        Assert.Equal(new Vector2(120, 45), Engine.Input.Mouse.Position);
        Assert.Equal(1f, Engine.Input.Mouse.Scroll);
        Assert.Equal("abç", Engine.Input.TypedText);

        m_host.Step();
        Assert.Equal(new Vector2(120, 45), Engine.Input.Mouse.Position);
        Assert.Equal(0f, Engine.Input.Mouse.Scroll);
        Assert.Equal("", Engine.Input.TypedText);
    }

    [Fact]
    public void AFailingSourceIsLoggedAndTheFrameReadsNoInput()
    {
        // Space is held for one good frame first, so the empty input of the failing frame shows up
        // as a release.
        Script.PressKey(Key.Space);
        m_host.Step();
        m_host.InputSource = new Failing();
        var log = m_host.LogCapture;
        m_host.Step();
        Assert.False(Engine.Input.IsDown(Key.Space));
        Assert.True(Engine.Input.Released(Key.Space));
        Assert.Contains(log.Entries, e => e.Message.Contains("input source failed"));
    }

    private sealed class Failing : IInputSource
    {
        public void Poll(InputSample sample)
        {
            // The sample already holds a key when the exception is thrown, so the poll fails
            // halfway rather than before doing anything.
            sample.KeysDown.Add(Key.A);
            throw new InvalidOperationException("device gone");
        }
    }
}
