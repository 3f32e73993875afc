using Engine;
using Game.Audio;

namespace Game.Tests.Audio;

/// <summary>Interface controls' sounds: when each trigger plays, which sounds are held and when they are silenced.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class FmodUIsoundTests : IDisposable
{
    private const int Main = 7001, Extra = 7002, Other = 7003;
    private readonly HeadlessHost m_host = new();
    private readonly SoundRig m_rig = new(Main, Extra, Other);
    private readonly FMODManager m_sounds = new SceneObject("sounds").Add<FMODManager>();

    public void Dispose()
    {
        FMODManager.ResetForTests();
        m_host.Dispose();
    }

    private static FmodUIsound Control(FmodUIsound.TriggerType trigger, FmodUIsound.StopTriggerType stop, params FmodUIsound.UISoundPlayParams[] extra)
    {
        var root = new SceneObject("UI");
        var panel = new SceneObject("Panel", root.Transform);
        var button = new SceneObject("Button", panel.Transform);
        button.Activate(false);
        var sound = button.Add<FmodUIsound>();
        sound.m_triggerType = trigger;
        sound.m_stopType = stop;
        sound.m_SoundIdEnum = FmodUIsound.UICommonSoundIdEnum.UI_FreeDefine;
        sound.m_freeDefineSoundId = Main;
        sound.playParams = [.. extra];
        return sound;
    }

    private static FmodUIsound.UISoundPlayParams Entry(FmodUIsound.TriggerType trigger, int id, FmodUIsound.StopTriggerType stop = FmodUIsound.StopTriggerType.None) =>
        new() { m_triggerType = trigger, m_SoundIdEnum = FmodUIsound.UICommonSoundIdEnum.UI_FreeDefine, m_freeDefineSoundId = id, m_stopType = stop };

    // A show sound with the hide stop type is held while shown and silenced when hidden; without it, it is a one-shot.
    [Theory]
    [InlineData(FmodUIsound.StopTriggerType.OnDisable, true)]
    [InlineData(FmodUIsound.StopTriggerType.None, false)]
    public void AShowSoundIsHeldUntilHiddenOnlyWithTheHideStop(FmodUIsound.StopTriggerType stop, bool held)
    {
        var control = Control(FmodUIsound.TriggerType.OnEnable, stop);
        control.Object.Activate(true);
        Assert.Equal([Main], m_rig.OneShots);
        Assert.Equal(held, control.m_fmodSoundInstance is { IsPlaying: true });
        Assert.Equal(held ? 1 : 0, m_sounds.soundFXInstances.Count);
        Assert.Equal("UI/Panel/Button", control.nodePath);

        control.Object.Activate(false);
        Assert.Null(control.m_fmodSoundInstance);
        Assert.Empty(m_sounds.soundFXInstances);
    }

    // A click plays the main sound only for the click triggers, then the toggle entries and the button entries,
    // each list from its last entry to its first.
    [Theory]
    [InlineData(FmodUIsound.TriggerType.ClickButton, new[] { Main, Other, Extra })]
    [InlineData(FmodUIsound.TriggerType.ClickToggle, new[] { Main, Other, Extra })]
    [InlineData(FmodUIsound.TriggerType.OnEnable, new[] { Main, Other, Extra })]
    [InlineData(FmodUIsound.TriggerType.Start, new[] { Other, Extra })]
    public void AClickPlaysItsMainSoundThenItsEntries(FmodUIsound.TriggerType trigger, int[] expected)
    {
        var control = Control(trigger, FmodUIsound.StopTriggerType.None,
            Entry(FmodUIsound.TriggerType.ClickButton, Extra), Entry(FmodUIsound.TriggerType.ClickToggle, Other));
        control.Object.Activate(true);
        m_rig.OneShots.Clear();
        control.PlaySound(null);
        // A control shown with the show trigger played its main sound on show, not on the click.
        Assert.Equal(trigger == FmodUIsound.TriggerType.OnEnable ? expected[1..] : expected, m_rig.OneShots);
    }

    // A held show entry is stopped when the control hides, and the hide entries play.
    [Fact]
    public void HidingStopsHeldEntriesAndPlaysTheHideEntries()
    {
        var control = Control(FmodUIsound.TriggerType.None, FmodUIsound.StopTriggerType.None,
            Entry(FmodUIsound.TriggerType.OnEnable, Extra, FmodUIsound.StopTriggerType.OnDisable), Entry(FmodUIsound.TriggerType.OnDisable, Other));
        control.Object.Activate(true);
        var held = control.playParams[0].m_fmodInstance;
        Assert.NotNull(held);
        Assert.True(held.IsPlaying);
        control.Object.Activate(false);
        Assert.Null(control.playParams[0].m_fmodInstance);
        Assert.Empty(m_sounds.soundFXInstances);
        Assert.Equal([Extra, Other], m_rig.OneShots);
    }
}
