using System.Numerics;
using Engine;
using Game.Entity;
using Game.Tests.Core;

namespace Game.Tests.Entity;

/// <summary>The local player's view carries the sound listener's child from its start to its end; other views none.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SoundListenerTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly ConfigTableFixture m_tables = new();

    public void Dispose()
    {
        m_tables.Dispose();
        m_host.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyThePlayersViewHearsAndItsEndTakesTheListenerAway(bool isPlayer)
    {
        var view = new SceneObject("avatar").Add<ViewAvatar>();
        view.isPlayer = isPlayer;
        view.Transform.Position = new Vector3(10, 2, -4);
        m_host.Step(2);

        var child = view.Transform.FindPath(ViewAvatar.SoundListenerName)?.Object;
        if (!isPlayer)
        {
            Assert.Null(child);
            Assert.Null(view.m_fmodListenerObj);
            return;
        }
        Assert.Same(view.m_fmodListenerObj, child);
        Assert.Single(view.Transform.Children, c => c.Object.Name == ViewAvatar.SoundListenerName);
        Assert.Equal((Vector3.Zero, Quaternion.Identity), (child!.Transform.LocalPosition, child.Transform.LocalRotation));
        Assert.Equal(view.Transform.Position, child.Transform.Position);

        // The view's end destroys the listener itself, not only through its parent: detached, it still goes.
        child.Transform.SetParent(null);
        EngineObject.Destroy(view.Object);
        m_host.Step();
        Assert.False(EngineObject.IsAlive(child));
        Assert.Null(view.m_fmodListenerObj);
    }
}
