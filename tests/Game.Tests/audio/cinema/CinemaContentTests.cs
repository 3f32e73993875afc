/*
 * Checks the committed cut-scene files in two ways: byte for byte against a fresh run of the
 * generator, and by playing them on a headless host. Director loads a timeline from the content
 * folder and builds the UI objects around it. The tests then step frames, catch each
 * DialogBehaviour from the story dialog event and answer it with SkipTo, because an unanswered
 * dialog holds the cut-scene.
 */
using ContentGen;
using ContentGen.Cinema;
using Engine;
using Game.Audio;
using Game.Core;

namespace Game.Tests.Audio.Cinema;

/// <summary>The generated cut-scenes as committed: what the content tool makes, read and played headless.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class CinemaContentTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly string m_content = Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    public CinemaContentTests() => CinemaTracks.Register();

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    [Fact]
    public void TheCommittedCutScenesAreWhatTheToolMakes()
    {
        var output = new OutputSet();
        new CinemaFamily().Generate(output);
        // The count is checked first, since the loop below would pass without comparing anything
        // if the generator returned no files.
        Assert.Equal(4, output.Files.Count);
        foreach (var (path, bytes) in output.Files)
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(m_content, path))), $"{path} differs from what \"ContentGen cinema\" makes");
    }

    /// <summary>
    /// Loads a committed timeline, failing with the reader's own error or on any warning, and puts
    /// it on a player whose root holds UI/Dialog with a typewriter line and two option buttons. The
    /// asset is assigned but not started, so a test can register listeners before Play.
    /// </summary>
    private TimelinePlayer Director(string name, out SceneObject root)
    {
        var warnings = new List<string>();
        var bytes = File.ReadAllBytes(Path.Combine(m_content, CinemaFamily.Folder, name + TimelineFile.Extension));
        var asset = TimelineFile.Read(name, bytes, out var error, warnings);
        Assert.True(asset != null, error);
        Assert.Empty(warnings);
        root = new SceneObject(name);
        var ui = UiRect.CreateObject("UI", root.Transform);
        var dialog = UiRect.CreateObject("Dialog", ui).Object;
        dialog.Add<UiGroup>();
        var line = UiRect.CreateObject("Line", dialog.Transform).Object;
        line.Add<UiText>();
        line.Add<Game.Ui.UITypewriterEffect>();
        foreach (var b in new[] { "Option0", "Option1" }) UiRect.CreateObject(b, dialog.Transform).Object.Add<UiButton>();
        var director = root.Add<TimelinePlayer>();
        director.Asset = asset;
        return director;
    }

    [Fact]
    public void TheStoryDialogWaitsForTheAnswerAndJumpsToTheChosenNode()
    {
        var dialogs = new List<DialogBehaviour>();
        EventMgr.Instance.RegistListener(EventDef.EVENT_STORY_DIALOG, a => dialogs.Add((DialogBehaviour)a[0]));
        var director = Director(CinemaFamily.StoryName, out _);
        Assert.Equal(CinemaFamily.StoryDuration, director.Duration);
        director.Play();
        m_host.Step(90, 1f / 30); // 3 s: the first dialog ended at 2.0 s and holds the cut-scene
        var first = Assert.Single(dialogs);
        Assert.Equal(2001, first.dialogId);
        // Two buttons are found because Director made Option0 and Option1.
        Assert.Equal(2, first.buttons.Count);
        Assert.False(director.Enabled);
        Assert.InRange(director.Time, 2.0, 2.1);

        // Node 2003 has a clip of its own, so the answer moves the time from just past 2.0
        // straight to that clip's start at 5.0.
        first.SkipTo(2003);
        Assert.Equal(5.0, director.Time);
        m_host.Step(90, 1f / 30); // the chosen node's clip ends the cut-scene on its answer
        Assert.Equal(2003, dialogs[^1].dialogId);
        // The last entry is the dialog sent after the jump; -1 answers it without naming a node,
        // and three more frames are enough for the player to stop.
        dialogs[^1].SkipTo(-1);
        m_host.Step(3, 1f / 30);
        Assert.False(director.IsPlaying);
    }

    [Fact]
    public void TheOpeningRunsToItsEndOnceItsDialogIsAnsweredAndGivesTheTimeScaleBack()
    {
        var director = Director(CinemaFamily.OpeningName, out _);
        DialogBehaviour? dialog = null;
        EventMgr.Instance.RegistListener(EventDef.EVENT_STORY_DIALOG, a => dialog = (DialogBehaviour)a[0]);
        director.Play();
        // 130 frames at 1/30 s would reach about 4.3 s, by which time the dialog has been sent and
        // has disabled the director. The 60 frames after the answer give it 2 s more to finish.
        m_host.Step(130, 1f / 30);
        Assert.NotNull(dialog);
        Assert.False(director.Enabled);
        dialog.SkipTo(-1);
        m_host.Step(60, 1f / 30);
        Assert.False(director.IsPlaying);
        Assert.Equal(1f, GameTime.Scale);
    }
}
