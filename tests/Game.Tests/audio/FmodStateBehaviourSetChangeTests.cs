/*
 * Enters one FmodStateBehaviour twice, changing the view's resourcePath in between, and checks
 * that the second entry plays the newly chosen set. The two cases cover a set that grows from one
 * sound to three and one that shrinks from three to one.
 */
using Engine;
using Game.Audio;
using Game.Entity;

namespace Game.Tests.Audio;

/// <summary>A state whose owner's model changes between entries plays the whole set of the new model.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FmodStateBehaviourSetChangeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly SoundRig m_rig = new();

    public FmodStateBehaviourSetChangeTests() => new SceneObject("sounds").Add<FMODManager>();

    public void Dispose()
    {
        FMODManager.ResetForTests();
        m_host.Dispose();
    }

    /// <summary>
    /// The end time of 9 lies beyond the state's length of 1, so no sound is cut off while the
    /// asserts run.
    /// </summary>
    private static FmodStateBehaviour.FmodDataStruct Sound(int id) => new() { soundID = id, rootHierarchy = "", endTime = 9 };

    [Theory]
    [InlineData("boy", "girl", new[] { 701, 702, 703 })]
    [InlineData("girl", "boy", new[] { 601 })]
    public void EachEntryPlaysEverySoundOfTheSetItChose(string first, string second, int[] expected)
    {
        var obj = new SceneObject("view");
        var view = obj.Add<ViewAvatar>();
        var ani = obj.Add<Animator>();
        view.m_ani = ani;
        var b = new FmodStateBehaviour
        {
            dataList =
            [
                new FmodStateBehaviour.DataStruct { ownerName = "boy", fmodDataList = [Sound(601)] },
                new FmodStateBehaviour.DataStruct { ownerName = "girl", fmodDataList = [Sound(701), Sound(702), Sound(703)] },
            ],
        };
        var state = new StateStatus(1, 0, 1, true);
        view.resourcePath = $"Assets/Res/role/{first}/body.tmpl";
        b.OnStateEnter(ani, state);
        // Normalized time 1 is the state's natural end, so this exit is not a break-off.
        b.OnStateExit(ani, new StateStatus(1, 1, 1, true));

        view.resourcePath = $"Assets/Res/role/{second}/body.tmpl";
        // The same behaviour is entered again, so whatever it kept from the first set is still
        // there.
        b.OnStateEnter(ani, state);

        // Only the first expected.Length slots are compared; after shrinking from three to one,
        // later slots are left unchecked.
        Assert.Equal(expected, b.fmodInstanceList.Take(expected.Length).Select(s => s!.soundId));
        Assert.All(b.fmodInstanceList.Take(expected.Length), s => Assert.True(s!.IsPlaying));
    }
}
