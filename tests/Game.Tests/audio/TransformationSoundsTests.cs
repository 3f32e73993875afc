/*
 * Shifts a view into form 5 and back out through its transform-id handler, then compares the
 * one-shot ids that SoundRig recorded with the expected list. The constructor replaces the static
 * row and loader hooks, so no asset files are read, and Dispose puts those static hooks back for
 * the next test.
 */
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Entity;
using Game.Util;

namespace Game.Tests.Audio;

/// <summary>The player hears its own shape-shifts begin (live, not when it arrives shifted) and end.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class TransformationSoundsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// These ids must match the two values in the transform_set sheet below: any other id plays the
    /// rig's loop event, which OneShots does not record.
    /// </summary>
    private readonly SoundRig m_rig = new(8801, 8802);
    private readonly LogCapture m_log = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly Func<bool> m_oldUseAB = MyUtils.IsUseAB;

    public TransformationSoundsTests()
    {
        MyUtils.IsUseAB = () => false;
        new SceneObject("sounds").Add<Game.Audio.FMODManager>();
        new SceneObject("timers").Add<TimerManager>();
        m_tables.Sheet("transform_set.txt", ints: new() { ["transformSoundFx"] = 8801, ["transformCancelSoundFx"] = 8802 });
        ViewEntity.TransformRows = id => new transform_transform { m_Id = id, m_resource = "Assets/Res/creep/t" + id + ".tmpl", m_scale = 1 };
        // The loader calls done at once, so the model is there before the handler returns and no
        // frames need stepping.
        ViewEntity.TransformLoader = (_, _, done) =>
        {
            var model = new SceneObject("model");
            model.Add<Animator>();
            done(model);
        };
    }

    public void Dispose()
    {
        ViewEntity.ResetTransformSourcesForTests();
        TimerManager.ResetForTests();
        MyUtils.IsUseAB = m_oldUseAB;
        m_tables.Dispose();
        m_log.Dispose();
        m_host.Dispose();
    }

    private List<int> Sounds() => m_rig.OneShots;

    [Theory]
    [InlineData(true, false, new[] { 8801, 8802 })]
    [InlineData(true, true, new[] { 8802 })]
    [InlineData(false, false, new int[0])]
    public void OnlyThePlayersOwnShiftsSound(bool player, bool arrivesShifted, int[] expected)
    {
        var entity = new Avatar { id = 1 };
        var view = MovePlayers.Make(local: player, entity: entity);
        view.isPlayer = player;
        // The handler gets the old id as its argument and the new one is already on the entity, so
        // the field is set first: 0 to 5, then 5 to 0.
        entity.transformId = 5;
        view.OnHandleTransformIdChanged(0, arrivesShifted);
        entity.transformId = 0;
        view.OnHandleTransformIdChanged(5, false);

        Assert.Equal(expected, Sounds());
    }
}
