using Engine;
using Game.Audio;
using Game.Config;
using Game.Entity;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Entity;

/// <summary>The player's footsteps: one held sound of step row 1, replayed on every step and faded out with the view.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FootstepsTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Game.Tests.Audio.SoundRig m_rig = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly FMODManager m_sounds;

    public FootstepsTests() => m_sounds = new SceneObject("sounds").Add<FMODManager>();

    public void Dispose()
    {
        FMODManager.ResetForTests();
        m_tables.Dispose();
        m_host.Dispose();
    }

    private void StepRows(params (int id, int sound)[] rows)
    {
        var table = new sound_stepSounds();
        foreach (var (id, sound) in rows) table.m_items[id] = new sound_stepSound { m_Id = id, m_sound = sound };
        File.WriteAllBytes(m_tables.Folder + "chs/sound_stepSound.txt", MessagePackSerializer.Serialize(table, ConfigSerializer.PlainOptions));
    }

    public static TheoryData<string, int> Tables => new()
    {
        { "row 1", 20001 },
        { "other rows only", 0 },
        { "no file", 0 },
        { "corrupt file", 0 },
    };

    // Walking plays the step row's sound again and again from one holder; a missing row or an unreadable table
    // leaves the walk silent without troubling the caller.
    [Theory]
    [MemberData(nameof(Tables))]
    public void EveryStepReplaysOneHeldSound(string table, int expected)
    {
        switch (table)
        {
            case "row 1": StepRows((1, 20001), (2, 20002)); break;
            case "other rows only": StepRows((2, 20002), (-1, 20003)); break;
            case "corrupt file": File.WriteAllBytes(m_tables.Folder + "chs/sound_stepSound.txt", [0x93, 0x01]); break;
        }
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.isPlayer = true;

        player.PlayFootstepsSound();
        var first = player.footstepsSound;
        player.PlayFootstepsSound();

        if (expected == 0)
        {
            Assert.Null(player.footstepsSound);
            Assert.Empty(m_sounds.soundFXInstances);
            return;
        }
        Assert.Same(first, player.footstepsSound);
        Assert.Equal(expected, first!.soundId);
        Assert.Equal(2, first.PlayCount);
        Assert.True(first.notRecycledByFmodManager);
        Assert.Equal([first], m_sounds.soundFXInstances);
    }

    // The view's end fades its footsteps out and lets the holder go; a stop of the let-go holder changes nothing.
    [Fact]
    public void TheViewsEndFadesTheStepsOut()
    {
        StepRows((1, 20001));
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.isPlayer = true;
        player.PlayFootstepsSound();
        var steps = player.footstepsSound!;

        EngineObject.Destroy(player.Object);
        m_host.Step();

        Assert.Null(player.footstepsSound);
        Assert.False(steps.IsPlaying);
        Assert.Equal(SoundStopMode.AllowFadeOut, steps.LastStopMode);
        Assert.Empty(m_sounds.soundFXInstances);
        steps.Stop(SoundStopMode.Immediate);
        Assert.Equal(SoundStopMode.AllowFadeOut, steps.LastStopMode);
        steps.Play();
        Assert.Equal(1, steps.PlayCount);
    }

    // The step sound is a 3-D event: it is heard at the walker, far from the world's origin too, and goes along
    // with it as it walks; a one-shot a view plays for itself is placed at the view the same way.
    [Theory]
    [InlineData("footsteps")]
    [InlineData("one-shot at the view")]
    public void AViewsSoundIsPlacedAtItAndFollowsIt(string sound)
    {
        StepRows((1, 20001));
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.isPlayer = true;
        player.Transform.Position = new System.Numerics.Vector3(3950, 12, 3842);

        FmodSoundInstance held;
        if (sound == "footsteps")
        {
            player.PlayFootstepsSound();
            held = player.footstepsSound!;
        }
        else
        {
            player.PlaySoundAtView(20002);
            held = Assert.Single(m_sounds.soundFXInstances);
        }
        Assert.Equal(player.Transform.Position, held.soundInstance.Position);
        Assert.Same(player.Object, held.Target);

        player.Transform.Position = new System.Numerics.Vector3(4010, 14, 3842);
        m_host.Step();
        if (sound == "footsteps") player.PlayFootstepsSound();
        Assert.Equal(new System.Numerics.Vector3(4010, 14, 3842), held.soundInstance.Position);
    }

    // Only the avatar's view has footsteps; other views stay silent.
    [Fact]
    public void OtherViewsMakeNoFootsteps()
    {
        StepRows((1, 20001));
        new SceneObject("monster").Add<ViewMonster>().PlayFootstepsSound();
        Assert.Empty(m_sounds.soundFXInstances);
    }

    // The shipped step table names the footstep sound in row 1.
    [Fact]
    public void TheSampleTableHoldsTheFootstep()
    {
        SampleContent.Use();
        try
        {
            Assert.Equal((20001, true), ConfigDataMP.Getsound_stepSound(ViewAvatar.FootstepRow) is var (row, found) ? (row.m_sound, found) : default);
        }
        finally
        {
            SampleContent.Release();
        }
    }
}
