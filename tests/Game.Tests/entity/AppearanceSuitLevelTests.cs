/*
 * Loads an appearance record onto a bare avatar view, with a minimal entity assigned first, and
 * checks that the view ends with the record's gear-set level, for zero and a non-zero value.
 */
using Engine;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public sealed class AppearanceSuitLevelTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    // The looks carry the gear-set level onto a live view.
    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    public void LoadingLooksSetsTheSuitLevel(byte level)
    {
        var view = new SceneObject("avatar").Add<ViewAvatar>();
        view.m_entity = new Avatar { id = 7 };
        view.LoadAppearance(0, new APPEARANCE_INFO { equipSetLv = level }, false);
        Assert.Equal(level, view.SuitLevel);
    }
}
