/*
 * Puts a PostProcessManager on a headless host and checks that hawk-eye vision and the dungeon
 * freeze look exclude each other. The constructor resets the global state, gives the manager two
 * different merge powers and registers a counter for the hawk-eye change event; Dispose undoes
 * this in reverse. Most tests set the manager's properties in some order and then compare the
 * properties, the event count and the global shader values. The last two tests cover the closed
 * hawk-eye control and the temporary texture manager.
 */
using Engine;
using Game.Core;
using Nimbrel.PostProcess;

namespace Game.Tests.Render.Environment;

/// <summary>Hawk-eye vision and the dungeon's time-freeze look: never both on, with their events and global values.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class HawkEyeSwitchTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly PostProcessManager m_post;
    private int m_events;
    private readonly EventDelegate m_listener;

    public HawkEyeSwitchTests()
    {
        // The reset comes before the manager exists, because several rows below expect global
        // values of 0 and a count that starts at 0.
        GlobalState.ResetAll();
        m_post = new SceneObject("post").Add<PostProcessManager>();
        // The two powers differ so that the last assertion of the theory can tell which one was
        // published.
        m_post.TimeStopHawkEyeMergePow = 0.25f;
        m_post.HawkEyeMergePow = 0.5f;
        // The delegate is kept in a field because Dispose has to unregister the same instance that
        // was registered here.
        m_listener = _ => m_events++;
        EventMgr.Instance.RegistListener(EventDef.EVENT_CHANGEHAWKEYESTATE, m_listener);
    }

    public void Dispose()
    {
        EventMgr.Instance.UnRegistListener(EventDef.EVENT_CHANGEHAWKEYESTATE, m_listener);
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private void Freeze(bool on)
    {
        // Both members are written, the cached flag first. The flag outlasts the look: in "F1 H1
        // H0" hawk-eye hides the look, and the look is back after H0 although no step sets it
        // again.
        m_post.CachedDunTimeFreezeFlag = on;
        m_post.IsInDunTimeFreeze = on;
    }

    [Fact]
    public void QuittingEndsBothLooksAndClearsTheFrozenFlag()
    {
        m_post.UseGlobalHawkEye = true;
        Freeze(true);
        m_host.Step();
        // Either look will do here; the check only proves that something was on, so the three
        // false results after the quit mean something.
        Assert.True(m_post.UseGlobalHawkEye || m_post.IsInDunTimeFreeze);
        m_host.RaiseQuit();
        Assert.False(m_post.UseGlobalHawkEye);
        Assert.False(m_post.IsInDunTimeFreeze);
        Assert.False(m_post.CachedDunTimeFreezeFlag);
    }

    // Steps: "H1"/"H0" hawk-eye on/off, "F1"/"F0" the server's freeze on/off, "R" the player-data reset order.
    [Theory]
    [InlineData("H0", 0, false, false, 0f, 0f)]
    [InlineData("H1 H1", 1, true, false, 1f, 0f)]
    [InlineData("F1 H1", 1, true, false, 1f, 1f)]
    [InlineData("F1 H1 H0", 2, false, true, 1f, 1f)]
    [InlineData("H1 F1", 2, false, true, 1f, 1f)]
    [InlineData("F1 F0", 0, false, false, 0f, 0f)]
    [InlineData("F1 R", 0, false, false, 0f, 0f)]
    [InlineData("H1 R", 2, false, false, 0f, 0f)]
    public void TheTwoLooksNeverHoldTogether(string steps, int events, bool hawkEye, bool frozenLook, float enableHawkEye, float enableTimeStop)
    {
        // Traced for "F1 H1 H0": the freeze raises no event, H1 raises the first and hides the
        // frozen look, H0 raises the second and the look returns. In "H1 H1" the second assignment
        // changes nothing, so the count stays 1.
        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "H1": m_post.UseGlobalHawkEye = true; break;
                case "H0": m_post.UseGlobalHawkEye = false; break;
                case "F1": Freeze(true); break;
                case "F0": Freeze(false); break;
                case "R":
                    // Hawk-eye goes off while the cached flag still has its old value, and the
                    // flag is cleared before the look. After "F1" hawk-eye is already off, so this
                    // order must end with no event and no look.
                    m_post.UseGlobalHawkEye = false;
                    m_post.CachedDunTimeFreezeFlag = false;
                    m_post.IsInDunTimeFreeze = false;
                    break;
            }
            // Checked after each step, so an overlap in the middle of a sequence fails even if the
            // end state is right.
            Assert.False(m_post.UseGlobalHawkEye && m_post.IsInDunTimeFreeze);
        }
        Assert.Equal(events, m_events);
        Assert.Equal(hawkEye, m_post.UseGlobalHawkEye);
        Assert.Equal(frozenLook, m_post.IsInDunTimeFreeze);
        // The global value need not match the property: "H1 F1" ends with hawk-eye off, yet 1 is
        // still expected here because the frozen look is on.
        Assert.Equal(enableHawkEye, Shaders.GetGlobalFloat(PostProcessManager.EnableHawkEye));
        Assert.Equal(enableTimeStop, Shaders.GetGlobalFloat(PostProcessManager.EnableTimeStop));
        // The merge power follows the time-stop value and not the visible look: "F1 H1" shows
        // hawk-eye but expects 0.25, while the rows with time stop at 0 expect 0.5 even when both
        // looks are off.
        Assert.Equal(enableTimeStop == 1 ? 0.25f : 0.5f, Shaders.GetGlobalFloat(PostProcessManager.HawkEyeMergePowProp));
    }

    [Fact]
    public void TheWaveKeywordIsOffWhileTheDungeonIsFrozen()
    {
        Freeze(true);
        Assert.False(Shaders.IsKeywordEnabled(PostProcessManager.WaveEffectOn));
        Freeze(false);
        Assert.True(Shaders.IsKeywordEnabled(PostProcessManager.WaveEffectOn));
        Assert.Equal(0, m_events);
    }

    [Fact]
    public void AManagerOnACameraRemovesItselfAndTheOtherStaysTheInstance()
    {
        var cameraObject = new SceneObject("cam");
        cameraObject.Add<Camera>();
        cameraObject.Add<PostProcessManager>();
        // The host has to run before the check, since the extra manager is only required to be
        // gone after that.
        m_host.Run(1);
        Assert.Same(m_post, PostProcessManager.Instance);
        Assert.Null(cameraObject.Get<PostProcessManager>());
    }

    [Fact]
    public void AHawkEyeControlThatIsClosedSwitchesHawkEyeOffWhenItStartsAndWhenItIsDestroyed()
    {
        m_post.UseGlobalHawkEye = true;
        // Nothing opens the control, so it is still in its closed state when it starts.
        var control = new SceneObject("control").Add<HawkEyeControl>();
        m_host.Run(1);
        Assert.False(m_post.UseGlobalHawkEye);
        m_post.UseGlobalHawkEye = true;
        EngineObject.DestroyNow(control.Object);
        Assert.False(m_post.UseGlobalHawkEye);
        // Four changes are counted: on, off at the control's start, on again, off at its
        // destruction.
        Assert.Equal(4, m_events);
    }

    [Fact]
    public void TheTemporaryTextureManagerTakesBackOnlyWhatItHandedOut()
    {
        using var textures = new RenderTextureManager();
        var rt = textures.Get(64, 32, 0, RenderTextureFormat.RGBA8, "mine");
        // Getting a texture from another one takes over the size but not the name, so "mine" does
        // not carry over.
        var copy = textures.Get(rt);
        Assert.Equal((64, 32, "FactoryTempTexture"), (copy.Width, copy.Height, copy.Name));
        var stranger = new RenderTexture(8, 8) { Name = "stranger" };
        var ex = Assert.Throws<ArgumentException>(() => textures.Release(stranger));
        Assert.Equal("Attempting to remove a RenderTexture that was not allocated: stranger", ex.Message);
        textures.Release(rt);
        textures.Release(null);
        // Two textures were handed out and one came back, so the copy remains. Neither the refused
        // stranger nor the null changed the list.
        Assert.Single(textures.m_TemporaryRTs);
    }
}
