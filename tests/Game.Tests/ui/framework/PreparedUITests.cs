/*
 * Checks that a panel can be built and prepared over several frames before it is shown, and that
 * it wakes only when shown. PrepareUIInFrames returns an enumerator which the tests advance by
 * hand, one MoveNext standing for one frame. Probe components named in JSON templates record when
 * their steps and their waking happen. The manager creates the probes, so their records are
 * static, and a test that reads them has to start from cleared ones.
 */
using System.Collections;
using Engine;
using Game.Core;
using Game.Ui;
using static Game.Tests.Ui.UiRootFixture;

namespace Game.Tests.Ui;

/// <summary>A component of a panel that records its preparation steps and its waking, in order.</summary>
public sealed class PrepareProbe : Behaviour, IPrepareAhead
{
    public static readonly List<string> Seen = new();
    /// <summary>
    /// Public so that a template can set it by name in its fields.
    /// </summary>
    public bool Fail;

    protected override void OnAwake() => Seen.Add("awake");

    public IEnumerator PrepareAhead()
    {
        for (int i = 0; i < 3; i++)
        {
            // Thrown before the step is recorded, so a failing probe leaves no step in Seen.
            if (Fail) throw new InvalidOperationException("broken preparation");
            // The suffix appears only if the panel is already active, so the plain step names
            // expected by the tests also prove that the step ran before the showing.
            Seen.Add($"step {i}{(Object.ActiveInTree ? " awake" : "")}");
            yield return null;
        }
    }
}

/// <summary>A component whose preparation asks for its last step to begin a frame of its own.</summary>
public sealed class SplitProbe : Behaviour, IPrepareAhead
{
    /// <summary>
    /// Advanced by the test after each frame of the enumerator; the probe only reads it.
    /// </summary>
    public static int Frame;
    public static readonly List<int> StepFrames = new();

    public IEnumerator PrepareAhead()
    {
        StepFrames.Add(Frame);
        yield return null;
        StepFrames.Add(Frame);
        // A plain null makes no demand about the frame of the next step. This value does, so the
        // record after it must carry a later frame number than the one before it.
        yield return IPrepareAhead.NextFrame;
        StepFrames.Add(Frame);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class PreparedUITests
{
    /// <summary>
    /// Registers panel P with a ProbePanel and a PrepareProbe on its root. With fail set, a fields
    /// fragment is spliced into the probe's JSON and switches its Fail on.
    /// </summary>
    private static UiRootFixture Fixture(bool fail = false)
    {
        PrepareProbe.Seen.Clear();
        var ui = new UiRootFixture([N("P", Loose)]);
        var failing = fail ? """, "fields": { "Fail": true }""" : "";
        ui.Manager.UITemplateArray.Add(Template("P", $$"""
            { "format": "tmpl/1", "root": { "name": "P", "components": [ { "type": "{{typeof(ProbePanel).FullName}}" },
              { "type": "{{typeof(PrepareProbe).FullName}}"{{failing}} } ] } }
            """));
        return ui;
    }

    /// <summary>
    /// Runs the enumerator to its end. It may already be part way through, in which case only the
    /// remaining frames are run and counted.
    /// </summary>
    private static int Run(IEnumerator frames)
    {
        int n = 0;
        while (frames.MoveNext()) n++;
        return n;
    }

    [Fact]
    public void APanelPreparedInFramesIsPreparedBeforeItWakesAndWakesOnlyAtItsShowing()
    {
        using var ui = Fixture();
        var frames = ui.Manager.PrepareUIInFrames("P");
        Assert.True(frames.MoveNext());
        // The first frame only builds the instance.
        Assert.Empty(PrepareProbe.Seen);
        // The search must include inactive objects, because the prepared panel is still off.
        // Single also proves that just one instance was built.
        Assert.False(Assert.Single(ui.Manager.Object.FindAllInTree<ProbePanel>(includeInactive: true)).Object.ActiveInTree);
        Run(frames);
        Assert.Equal(["step 0", "step 1", "step 2"], PrepareProbe.Seen);
        // The steps have all run, yet no waking has been announced; that event belongs to the
        // showing.
        Assert.Empty(ui.SentOf(EventDef.EVENT_UI_ON_UI_AWAKE));

        ui.Show("P", "arg");
        Assert.Equal(["step 0", "step 1", "step 2", "awake"], PrepareProbe.Seen);
        Assert.Equal(["arg"], ui.Panel("P").Shows);
        Assert.Equal(["P"], ui.Open());
        Assert.Equal(["P"], ui.SentOf(EventDef.EVENT_UI_ON_UI_AWAKE).Select(x => (string)x[0]));
        // Built and shown: neither is done again.
        Assert.False(ui.Manager.PrepareUIInFrames("P").MoveNext());
    }

    /// <summary>
    /// One frame has built the panel but run no step when the showing arrives. Draining the
    /// enumerator afterwards must add nothing, so awake stays the only record.
    /// </summary>
    [Fact]
    public void AShowingBeforeThePreparationEndsTakesThePanelAsItIsAndThePreparationStops()
    {
        using var ui = Fixture();
        var frames = ui.Manager.PrepareUIInFrames("P");
        Assert.True(frames.MoveNext());
        ui.Show("P");
        Run(frames);
        Assert.Equal(["awake"], PrepareProbe.Seen);
        Assert.Equal(["P"], ui.Open());
    }

    /// <summary>
    /// The exception must not leave the enumerator: it becomes a log entry naming the component,
    /// its object and the message. The panel stays usable and wakes normally, without any recorded
    /// step.
    /// </summary>
    [Fact]
    public void APreparationThatThrowsIsLoggedAndThePanelStillShows()
    {
        using var ui = Fixture(fail: true);
        Run(ui.Manager.PrepareUIInFrames("P"));
        Assert.Contains(ui.Host.LogCapture.Entries, e => e.Message.Contains("PrepareProbe on \"P\" could not prepare ahead (broken preparation)", StringComparison.Ordinal));
        ui.Show("P");
        Assert.Equal(["awake"], PrepareProbe.Seen);
        Assert.Equal(["P"], ui.Open());
    }

    [Fact]
    public void PrepareUIAloneOnlyBuilds()
    {
        using var ui = Fixture();
        Assert.True(ui.Manager.PrepareUI("P"));
        // Gives the host a frame in which preparation steps could run, to show that PrepareUI
        // started none.
        ui.Host.Step();
        Assert.Empty(PrepareProbe.Seen);
        ui.Show("P");
        Assert.Equal(["awake"], PrepareProbe.Seen);
    }

    [Fact]
    public void APanelPreparedInFramesMakesTheGlyphsOfItsShownTextsBeforeItsFirstDraw()
    {
        using var ui = new UiRootFixture([N("T", Loose)]);
        Assert.NotNull(UiSystem.Current.DefaultFont);
        ui.Manager.UITemplateArray.Add(Template("T", $$"""
            { "format": "tmpl/1", "root": { "name": "T", "components": [ { "type": "{{typeof(ProbePanel).FullName}}" } ], "children": [
              { "name": "Shown", "components": [ { "type": "UiText", "fields": { "Text": "abc", "FontSize": 20 } } ] },
              { "name": "Off", "active": false, "components": [ { "type": "UiText", "fields": { "Text": "xyz", "FontSize": 20 } } ] } ] } }
            """));
        var atlas = UiSystem.Current.Glyphs;
        // Taken as a baseline because the atlas may already hold glyphs. The two texts share no
        // character, so preparing the inactive one as well would add 6 and not 3.
        int before = atlas.GlyphCount;
        Run(ui.Manager.PrepareUIInFrames("T"));
        // The shown text's three glyphs; the text under an inactive object waits for its own showing.
        Assert.Equal(before + 3, atlas.GlyphCount);

        ui.Show("T");
        ui.Host.Step();
        Assert.Equal(["T"], ui.Open());
        // Drawing the panel adds no glyph, so those it needed were already there.
        Assert.Equal(before + 3, atlas.GlyphCount);
    }

    [Fact]
    public void AStepThatAsksForANewFrameEndsItsFrame()
    {
        using var ui = new UiRootFixture([N("S", Loose)]);
        ui.Manager.UITemplateArray.Add(Template("S", $$"""
            { "format": "tmpl/1", "root": { "name": "S", "components": [ { "type": "{{typeof(ProbePanel).FullName}}" },
              { "type": "{{typeof(SplitProbe).FullName}}" } ] } }
            """));
        SplitProbe.Frame = 0;
        SplitProbe.StepFrames.Clear();
        // Frame goes up after each MoveNext that yields, so steps run within the same call record
        // the same number.
        var frames = ui.Manager.PrepareUIInFrames("S");
        while (frames.MoveNext()) SplitProbe.Frame++;
        Assert.Equal(3, SplitProbe.StepFrames.Count);
        // Exactly one frame apart: the request ends the frame without skipping another.
        Assert.Equal(SplitProbe.StepFrames[1] + 1, SplitProbe.StepFrames[2]);
    }
}
