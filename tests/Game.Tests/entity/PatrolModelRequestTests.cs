using Game.Entity;
using Game.Resources;
using Game.Tests.Resources;

namespace Game.Tests.Entity;

/// <summary>
/// The patrol NPCs' model requests through the template pool: a request whose placement left (cancelled) answers
/// nothing, so a placement that came back meanwhile is not told its model is missing.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class PatrolModelRequestTests : IDisposable
{
    private readonly BundleFixture m_f = new();

    public void Dispose() => m_f.Dispose();

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void TheRequestAnswersOnlyWhenItWasNotCancelled(bool cancel, int answers)
    {
        var pool = ResPoolManager.Instance!;
        pool.SetLoadQueueMaxSimutaneous(1);
        long uid = ClientPatrolNPC.ResLoadQueueUID(5);
        int answered = 0;
        ClientPatrolNPCManager.ModelRequest("Assets/Res/t/npc.tmpl", uid, _ => answered++);
        if (cancel) ClientPatrolNPCManager.ModelCancel(uid);
        m_f.Host.Step(2);
        Assert.Equal(answers, answered);
    }
}
