/*
 * Tests how a dialog clip behaves at its start, at its end and when it is answered. Each test adds
 * clips to one DialogTrack, moves the director with At, takes the DialogBehaviour from the
 * recorded story dialog event and answers it with SkipTo. An answer is -1 to go on or a dialog id
 * to jump to. Results are read from the director's time and Enabled, the root's alpha and the
 * events in the rig.
 */
using Engine;
using Game.Audio;
using Game.Core;

namespace Game.Tests.Audio.Cinema;

[Collection(GlobalStateCollection.Name)]
public sealed class DialogTrackTests : IDisposable
{
    private readonly CinemaRig m_rig = new(30);
    private readonly DialogTrack m_track;
    private readonly UiGroup m_root;

    /// <summary>
    /// Builds the objects that the clips name by path, Dialog and Dialog/Writer, before any
    /// evaluation looks them up.
    /// </summary>
    public DialogTrackTests()
    {
        m_track = m_rig.Asset.Add(new DialogTrack());
        m_root = m_rig.Child<UiGroup>("Dialog");
        var writer = new SceneObject("Writer");
        writer.Transform.SetParent(m_root.Transform, false);
        writer.Add<Game.Ui.UITypewriterEffect>();
    }

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// Takes an end time where AddClip wants a duration, so Clip(1, 10, 12) lasts 2 s. With loop
    /// on, the clip freezes the director at its end; with isEnd on, it finishes by jumping to the
    /// cut-scene's last frame.
    /// </summary>
    private DialogClip Clip(long id, double start, double end, bool loop = true, bool isEnd = false)
    {
        var c = new DialogClip { dialogId = id, loop = loop, end = isEnd, root = "Dialog", dialogTypeWriter = "Dialog/Writer" };
        m_track.AddClip(c, start, end - start);
        return c;
    }

    /// <summary>
    /// Finds the behaviour by dialog id, not by its place in the event list: index 0 means the
    /// first event sent for dialog 1.
    /// </summary>
    private DialogBehaviour Behaviour(int index = 0) => (DialogBehaviour)m_rig.Events.First(e => e.id == EventDef.EVENT_STORY_DIALOG && ((DialogBehaviour)e.args[0]).dialogId == index + 1).args[0];

    [Fact]
    public void AFreezingClipSends432AndDisablesTheDirectorAtItsEndAndMinusOneGoesOnJustPastIt()
    {
        Clip(1, 10, 12);
        m_rig.Director.Play();
        m_rig.At(11);
        Assert.Equal([EventDef.EVENT_STORY_DIALOG], m_rig.Ids());
        Assert.Equal(1, m_root.Alpha);
        var b = (DialogBehaviour)m_rig.Events[0].args[0];
        m_rig.At(12.02);
        Assert.False(m_rig.Director.Enabled);
        Assert.True(b.isPlaying);
        // Half a second of frames passes without moving the time, because the director is
        // disabled.
        m_rig.Host.Step(5, 0.1f);
        Assert.Equal(12.02, m_rig.Director.Time, 9); // frozen

        b.SkipTo(-1);
        Assert.True(m_rig.Director.Enabled);
        // The time resumes one thirtieth of a second after the clip's end at 12, not after the
        // 12.02 at which it froze, so the clip is not entered again.
        Assert.Equal(12.0 + 0.0333333333333333, m_rig.Director.Time, 12);
        Assert.False(b.isPlaying);
        b.SkipTo(-1); // after the dialog ended: nothing
        Assert.Equal(12.0333333333333333, m_rig.Director.Time, 12);
    }

    [Fact]
    public void MinusOneNearTheEndIsCappedAtTheDuration()
    {
        // The end plus one thirtieth would be about 30.023, past the duration of 30, so the time
        // is capped there.
        Clip(1, 28, 29.99);
        m_rig.At(29);
        m_rig.At(29.995);
        var b = Behaviour();
        b.SkipTo(-1);
        Assert.Equal(30, m_rig.Director.Time);
    }

    [Fact]
    public void ANodeWithAClipJumpsToItAndANodeWithoutOneIsReportedAndRemembered()
    {
        Clip(1, 2, 4);
        Clip(2, 8, 9);
        m_rig.At(3);
        var b = Behaviour();
        // No clip has id 77, so the time stays put and the pause event reports the id being left,
        // 1. The behaviour then holds 77 as its current id, which is why the next unknown answer,
        // 78, reports 77.
        b.SkipTo(77);
        Assert.Equal([EventDef.EVENT_STORY_DIALOG, EventDef.EVENT_ANIMATION_DIALOG_PAUSE], m_rig.Ids());
        Assert.Equal(1L, m_rig.Events[1].args[0]);
        Assert.Equal(77, b.curDialogId);
        Assert.True(b.isPlaying);
        b.SkipTo(78);
        Assert.Equal(77L, m_rig.Events[2].args[0]);
        // Dialog 2 has a clip starting at 8, so this answer jumps there and ends the first dialog.
        b.SkipTo(2);
        Assert.Equal(8, m_rig.Director.Time);
        Assert.False(b.isPlaying);
    }

    [Fact]
    public void SkipToBeforeTheClipStartedDoesNothing()
    {
        Clip(1, 2, 4);
        Clip(2, 8, 9);
        m_rig.At(1);
        m_rig.At(3);
        var b = Behaviour();
        b.SkipTo(2);
        b.SkipTo(-1); // the dialog ended with the jump
        Assert.Equal(8, m_rig.Director.Time);
    }

    [Theory]
    // loop, end: what the clip's natural end does
    [InlineData(false, false, 0.0, false)] // hides, ends, reports the pause; time runs on
    [InlineData(false, true, 30.0, true)] // jumps to the last frame
    public void ANonFreezingClipReportsThePauseAtItsEnd(bool loop, bool isEnd, double timeAfter, bool stillPlaying)
    {
        Clip(1, 2, 4, loop, isEnd);
        m_rig.At(3);
        Assert.Equal(0, m_root.Alpha);
        m_rig.At(4.5);
        var b = Behaviour();
        Assert.Equal(EventDef.EVENT_ANIMATION_DIALOG_PAUSE, m_rig.Events[^1].id);
        Assert.Equal(1L, m_rig.Events[^1].args[0]);
        // The timeAfter value counts only for an ending clip, which jumps to 30. Otherwise the
        // time stays at the evaluated 4.5.
        Assert.Equal(isEnd ? timeAfter : 4.5, m_rig.Director.Time);
        Assert.Equal(stillPlaying, b.isPlaying);
        Assert.True(m_rig.Director.Enabled);
        Assert.Equal(!isEnd, m_rig.Ids().Contains(EventDef.EVENT_ANIMATION_SET_ALPHA));
    }

    [Fact]
    public void AFreezingEndingClipJumpsToTheLastFrameOnAnyAnswer()
    {
        Clip(1, 2, 4, loop: true, isEnd: true);
        m_rig.At(3);
        m_rig.At(4.1);
        Assert.False(m_rig.Director.Enabled);
        // Id 5 has no clip, yet the answer is not reported as an unknown node: the end flag takes
        // precedence and sends the time to the duration.
        Behaviour().SkipTo(5);
        Assert.Equal(30, m_rig.Director.Time);
        Assert.True(m_rig.Director.Enabled);
    }

    [Fact]
    public void AnAlphaRequestPutsTheDialogsAlphaBackWhileTheClipPlays()
    {
        Clip(1, 2, 4);
        m_rig.At(3);
        m_root.Alpha = 0.2f;
        // The first request comes inside the clip (2 to 4) and restores alpha 1; the second comes
        // at 5, after it, and leaves 0.2 alone.
        EventMgr.Instance.SendEvent(EventDef.EVENT_ANIMATION_SET_ALPHA, EventMgr.EmptyArgs);
        Assert.Equal(1, m_root.Alpha);
        m_rig.At(5);
        m_root.Alpha = 0.2f;
        EventMgr.Instance.SendEvent(EventDef.EVENT_ANIMATION_SET_ALPHA, EventMgr.EmptyArgs);
        Assert.Equal(0.2f, m_root.Alpha);
    }

    [Fact]
    public void AClipWithoutARootDoesNothing()
    {
        m_track.AddClip(new DialogClip { dialogId = 1, root = "Missing" }, 2, 2);
        m_rig.At(3);
        m_rig.At(5);
        // With no root to show, the clip sends neither a dialog nor a pause event and does not
        // freeze the director at its end.
        Assert.Empty(m_rig.Events);
        Assert.True(m_rig.Director.Enabled);
    }

    [Fact]
    public void TheLaterClipOfAnIdWinsAndButtonsStopAtTheFirstMissingOne()
    {
        // B2 is left out on purpose: the button list stops there, so B3 is not taken although it
        // exists.
        foreach (var n in new[] { "B0", "B1", "B3" }) m_rig.Child<UiButton>(n);
        m_track.AddClip(new DialogClip { dialogId = 5, root = "Dialog", loop = false }, 1, 1);
        m_track.AddClip(new DialogClip { dialogId = 5, root = "Dialog", loop = false, optionBtn0 = "B0", optionBtn1 = "B1", optionBtn2 = "B2", optionBtn3 = "B3" }, 6, 2);
        // The entry holds start, duration and end (6, 2, 8) and comes from the second clip, which
        // replaced the first one's entry for id 5.
        Assert.Equal(new DialogClipTime(6, 2, 8), m_track.DialogId2Time[5]);
        m_rig.At(7);
        var b = (DialogBehaviour)m_rig.Events.Last(e => e.id == EventDef.EVENT_STORY_DIALOG).args[0];
        Assert.Equal(["B0", "B1"], b.buttons.Select(x => x.Object.Name));
    }
}
