using Engine;
using Game.Audio;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using MessagePack;

namespace Game.Tests.Audio;

/// <summary>Sounds of animator states at points of the model, their times in the state, and the player's footsteps.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FmodStateBehaviourTests : IDisposable
{
    private const float Frame = 0.05f;
    private readonly HeadlessHost m_host = new();
    private readonly SoundRig m_rig = new();
    private readonly ConfigTableFixture m_tables = new();
    private readonly FMODManager m_sounds;

    public FmodStateBehaviourTests()
    {
        TimerManager.ResetForTests();
        new SceneObject("timers").Add<TimerManager>();
        m_sounds = new SceneObject("sounds").Add<FMODManager>();
        var steps = new sound_stepSounds { m_items = { [1] = new sound_stepSound { m_Id = 1, m_sound = 20001 } } };
        File.WriteAllBytes(m_tables.Folder + "chs/sound_stepSound.txt", MessagePackSerializer.Serialize(steps, ConfigSerializer.PlainOptions));
        var mounts = new mounts_mountss { m_items = { [3] = new mounts_mounts { m_Id = 3, m_mountsAppearSound = 40003 } } };
        File.WriteAllBytes(m_tables.Folder + "chs/mounts_mounts.txt", MessagePackSerializer.Serialize(mounts, ConfigSerializer.PlainOptions));
    }

    public void Dispose()
    {
        FMODManager.ResetForTests();
        m_tables.Dispose();
        m_host.Dispose();
        TimerManager.ResetForTests();
    }

    private void Seconds(float s) => m_host.Step((int)MathF.Round(s / Frame), Frame);

    private static (ViewAvatar view, Animator ani) Avatar(bool player, string resourcePath = "", byte mount = 0)
    {
        var obj = new SceneObject("view");
        var view = obj.Add<ViewAvatar>();
        view.isPlayer = player;
        view.resourcePath = resourcePath;
        if (mount != 0) view.LoadAppearance(0, new APPEARANCE_INFO { outfitData = new OUTFIT_DATAT { mountId = mount } }, false);
        new SceneObject("Bip001", obj.Transform);
        var ani = obj.Add<Animator>();
        view.m_ani = ani;
        return (view, ani);
    }

    private static FmodStateBehaviour Steps(float first, float second, params FmodStateBehaviour.FmodDataStruct[] sounds) => new()
    {
        dataList = [new FmodStateBehaviour.DataStruct { ownerName = "", fmodDataList = [.. sounds], footstep1 = first, footstep2 = second }],
    };

    private static StateStatus At(float normalized, float length = 1) => new(1, normalized, length, true);

    private int Footsteps(ViewAvatar view) => view.footstepsSound?.PlayCount ?? 0;

    // A looping state plays each footstep once per loop at its share of the state (a jump over a whole loop plays
    // each once); only the player's do; a set with no footstep times plays none, nor does a switched-off sound.
    [Theory]
    [InlineData(true, 0.25f, 0.75f, true, new[] { 0, 1, 2, 2, 3, 5, 7 })]
    [InlineData(true, 0.5f, 0f, true, new[] { 0, 1, 1, 1, 2, 3, 4 })]
    [InlineData(true, 0f, 0f, true, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(false, 0.25f, 0.75f, true, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(true, 0.25f, 0.75f, false, new[] { 0, 0, 0, 0, 0, 0, 0 })]
    public void EachFootstepPlaysOncePerLoop(bool player, float first, float second, bool soundOn, int[] expected)
    {
        m_sounds.SoundFxEnabled = soundOn;
        var (view, ani) = Avatar(player);
        var b = Steps(first, second);
        b.OnStateEnter(ani, At(0, length: 2));
        float[] times = [0.1f, 0.3f, 0.8f, 1.05f, 1.3f, 2.9f, 3.5f];
        var counts = new List<int>();
        foreach (var t in times)
        {
            b.OnStateUpdate(ani, At(t, length: 2));
            counts.Add(Footsteps(view));
        }
        // The times are seconds of a 2-second state: 0.25 s is an eighth of each loop, 0.75 s three eighths.
        Assert.Equal(expected, counts);
    }

    // A state without length has no moment for its footsteps: none plays, however far its time runs.
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AStateWithoutLengthPlaysNoFootstep(float length)
    {
        var (view, ani) = Avatar(true);
        var b = Steps(0.25f, 0.75f);
        b.OnStateEnter(ani, At(0, length));
        foreach (var t in new[] { 0.5f, 1.5f, 7f }) b.OnStateUpdate(ani, At(t, length));
        Assert.Equal(0, Footsteps(view));
        Assert.Equal(float.PositiveInfinity, b.footstepPer1);
    }

    // Left before its end a state that asks for it stops its sounds and its pending start; left at its natural end
    // (or without the flag) its delayed sound still starts when its time comes.
    [Theory]
    [InlineData(true, 2.5f, false)]
    [InlineData(true, 2.9995f, true)]
    [InlineData(false, 2.5f, true)]
    public void BreakingOffStopsTheStatesSounds(bool stopWhenBreak, float leftAt, bool delayedPlays)
    {
        var (view, ani) = Avatar(false);
        var b = Steps(0, 0,
            new FmodStateBehaviour.FmodDataStruct { soundID = 501, rootHierarchy = "Bip001", startTime = 0, endTime = 5 },
            new FmodStateBehaviour.FmodDataStruct { soundID = 502, rootHierarchy = "Bip001", startTime = 0.5f, endTime = 5 });
        b.stopSoundsWhenBreak = stopWhenBreak;
        b.OnStateEnter(ani, At(0, length: 0.2f));
        var first = b.fmodInstanceList[0]!;
        Assert.True(first.IsPlaying);
        Assert.Same(view.Transform.FindPath("Bip001")!.Object, first.Target);

        b.OnStateExit(ani, At(leftAt, length: 0.2f));
        Seconds(1);

        Assert.Equal(stopWhenBreak && !delayedPlays, !first.IsPlaying);
        Assert.Equal(delayedPlays, b.fmodInstanceList[1] is { IsPlaying: true, soundId: 502 });
    }

    // A sound's end time inside the state stops it then; one past the state's length leaves it to the state.
    [Fact]
    public void ASoundEndsAtItsEndTime()
    {
        var (_, ani) = Avatar(false);
        var b = Steps(0, 0,
            new FmodStateBehaviour.FmodDataStruct { soundID = 501, rootHierarchy = "", endTime = 0.5f },
            new FmodStateBehaviour.FmodDataStruct { soundID = 502, rootHierarchy = "", endTime = 3 });
        b.OnStateEnter(ani, At(0, length: 2));
        var first = b.fmodInstanceList[0]!;
        Seconds(0.4f);
        Assert.True(first.IsPlaying);
        Seconds(0.2f);
        Assert.False(first.IsPlaying);
        Assert.Null(b.fmodInstanceList[0]);
        Seconds(3);
        Assert.True(b.fmodInstanceList[1]!.IsPlaying);
        Assert.Empty(b.timerList);
    }

    // A ride entry plays the rider's mount sound; a mount without a row, no mount, a missing point or a view that is
    // no avatar play nothing.
    [Theory]
    [InlineData("avatar", (byte)3, "Bip001", 40003)]
    [InlineData("avatar", (byte)4, "Bip001", 0)]
    [InlineData("avatar", (byte)0, "Bip001", 0)]
    [InlineData("avatar", (byte)3, "Saddle", 0)]
    [InlineData("monster", (byte)0, "Bip001", 0)]
    public void ARideEntryPlaysTheMountsSound(string owner, byte mount, string point, int expected)
    {
        Animator ani;
        if (owner == "avatar") ani = Avatar(false, mount: mount).ani;
        else
        {
            var obj = new SceneObject("monster");
            obj.Add<ViewMonster>();
            new SceneObject("Bip001", obj.Transform);
            ani = obj.Add<Animator>();
        }
        var b = Steps(0, 0, new FmodStateBehaviour.FmodDataStruct { soundID = 501, rootHierarchy = point, isOnRide = true, endTime = 9 });
        b.OnStateEnter(ani, At(0));
        Assert.Equal(expected, b.fmodInstanceList[0] is { createSuccess: true } s ? s.soundId : 0);
    }

    // With several owner sets the view's resource path picks one; none matching keeps the first.
    [Theory]
    [InlineData("Assets/Res/role/girl/body.tmpl", 602)]
    [InlineData("Assets/Res/role/boy/body.tmpl", 601)]
    public void TheOwnersSetIsChosenByItsModel(string resourcePath, int expected)
    {
        var (_, ani) = Avatar(false, resourcePath);
        FmodStateBehaviour.FmodDataStruct Sound(int id) => new() { soundID = id, rootHierarchy = "", endTime = 9 };
        var b = new FmodStateBehaviour
        {
            dataList =
            [
                new FmodStateBehaviour.DataStruct { ownerName = "man", fmodDataList = [Sound(601)] },
                new FmodStateBehaviour.DataStruct { ownerName = "girl", fmodDataList = [Sound(602)] },
            ],
        };
        b.OnStateEnter(ani, At(0));
        Assert.Equal(expected, b.fmodInstanceList[0]!.soundId);
    }

    // The controller file's entry makes the behaviour; the view's end stops what its states play.
    [Fact]
    public void AControllersSoundsEndWithTheView()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(AnimatorBehaviourMakers).Module.ModuleHandle);
        var controller = AnimatorController.Read("""
            {"layers":[{"states":[{"name":"run","behaviours":[{"type":"FmodStateBehaviour","stopSoundsWhenBreak":true,
              "dataList":[{"ownerName":"","footstep1":0.2,"footstep2":0.6,"fmodDataList":[{"soundID":77,"rootHierarchy":"Bip001","startTime":0,"endTime":9}]}]}]}]}]}
            """)!;
        var (view, ani) = Avatar(true);
        ani.Controller = controller;
        var b = Assert.Single(ani.BehavioursOf<FmodStateBehaviour>());
        Assert.True(b.stopSoundsWhenBreak);
        Assert.Equal((0.2f, 0.6f), (b.dataList[0].footstep1, b.dataList[0].footstep2));
        b.OnStateEnter(ani, At(0));
        var sound = b.fmodInstanceList[0]!;
        Assert.Equal(77, sound.soundId);

        EngineObject.Destroy(view.Object);
        m_host.Step();

        Assert.False(sound.IsPlaying);
        Assert.Equal(SoundStopMode.AllowFadeOut, sound.LastStopMode);
    }
}
