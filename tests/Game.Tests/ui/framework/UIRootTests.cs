/*
 * Checks that UIRoot switches its cameras off for a story and back on afterwards, and that queued
 * message kinds equal their own names. The event bus is shared, so it is reset before and after
 * each test.
 */
using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests.Ui;

[Collection(GlobalStateCollection.Name)]
public sealed class UIRootTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public UIRootTests() => EventMgr.ResetForTests();

    public void Dispose()
    {
        m_host.Dispose();
        EventMgr.ResetForTests();
    }

    [Fact]
    public void AStorySwitchesOffTheCamerasThatWereActiveAtTheStart()
    {
        var root = new SceneObject("UI");
        var active = new SceneObject("UICamera", root.Transform).Add<Camera>();
        var inactiveObj = new SceneObject("Other", root.Transform);
        var inactive = inactiveObj.Add<Camera>();
        // The object is deactivated before UIRoot starts, so its camera is not among those
        // switched. Its Enabled flag is separate from the object's activity and stays true.
        inactiveObj.Activate(false);
        root.Add<UIRoot>();
        m_host.Step();
        EventMgr.Instance.SendEvent(EventDef.EVENT_STORY_START, []);
        Assert.False(active.Enabled);
        Assert.True(inactive.Enabled);
        EventMgr.Instance.SendEvent(EventDef.EVENT_STORY_END, []);
        Assert.True(active.Enabled);
    }

    /// <summary>
    /// The values must be constant strings to stand in these attributes.
    /// </summary>
    [Theory]
    [InlineData(nameof(UIQueueMsgType.UITaskComplete), UIQueueMsgType.UITaskComplete)]
    [InlineData(nameof(UIQueueMsgType.UIExploreAreaUnlock), UIQueueMsgType.UIExploreAreaUnlock)]
    public void QueuedMessageKindsAreTheirOwnNames(string name, string value) => Assert.Equal(name, value);
}
