/*
 * Checks the parsing of the input map and the button and axis queries that use it. Scripted device
 * input becomes visible to the queries only after the host has stepped.
 */
using System.Numerics;

namespace Engine.Tests.Input;

public sealed class InputMapTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    [Fact]
    public void TheContentsMapBindsTheButtonsAndTheMouseAxes()
    {
        // The map is read from the content folder five levels above the test's output folder, so
        // edits to that file can break this test.
        var file = Path.Combine(AppContext.BaseDirectory, "../../../../../content", InputMap.FileName);
        var map = InputMap.Parse(File.ReadAllText(file), out var error);
        Assert.True(map is not null, error);
        InputMap.Current = map;
        Assert.True(map.HasButton("First Person Zoom"));
        var input = m_host.ScriptedInput;
        input.MoveMouse(new Vector2(100, 100));
        // This step settles the pointer at (100, 100), so the next one sees a movement of (30,
        // -10) and not the jump from the start position.
        m_host.Step();
        input.MoveMouse(new Vector2(130, 90));
        input.MouseDown(MouseButton.Right);
        input.Scroll(1);
        input.PressKey(Key.PageUp);
        m_host.Step();
        Assert.False(Engine.Input.Button("Fire1"));
        Assert.True(Engine.Input.Button("Fire2"));
        Assert.False(Engine.Input.Button("First Person Zoom")); // bound to nothing
        Assert.False(Engine.Input.Button("No Such Button"));
        // Movement and wheel are scaled by 0.1: 30 gives 3, -10 gives -1 and one notch gives 0.1.
        // Unknown names answer false or 0 and do not throw.
        Assert.Equal(3, Engine.Input.Axis("Mouse X"), 4);
        Assert.Equal(-1, Engine.Input.Axis("Mouse Y"), 4);
        Assert.Equal(0.1f, Engine.Input.Axis("Mouse ScrollWheel"), 4);
        Assert.Equal(1, Engine.Input.Axis("Record Vertical"));
        Assert.Equal(0, Engine.Input.Axis("No Such Axis"));
    }

    // The map read ahead on a worker is the one the context's queries then use, not a second read.
    [Fact]
    public async Task TheMapReadAheadIsTheOneTheQueriesUse()
    {
        var read = await Engine.Input.PrepareMap();
        Assert.NotNull(read);
        Assert.Same(read, InputMap.Of(m_host.Context));
    }

    /// <summary>
    /// The rows give a text in place of a list, an unaccepted mouse button, an unaccepted mouse
    /// axis and JSON that breaks off. Both syntax and content errors return null with the same
    /// opening words.
    /// </summary>
    [Theory]
    [InlineData("{\"buttons\":{\"Fire1\":\"mouse0\"}}")]
    [InlineData("{\"buttons\":{\"Fire1\":[\"mouse7\"]}}")]
    [InlineData("{\"axes\":{\"Mouse X\":{\"mouse\":\"z\"}}}")]
    [InlineData("{\"buttons\":")]
    public void ABrokenMapIsRefusedWithAReason(string json)
    {
        Assert.Null(InputMap.Parse(json, out var error));
        Assert.StartsWith("not an input map", error);
    }
}
