/*
 * Tests the helpers around a cut-scene: the player slot that takes a copy of the avatar, the
 * rebinding of tracks to that copy, the moving of effects onto its bones, and the flag of the
 * whale scene. Most of these components act as soon as they are added or activated, so each test
 * prepares the objects, statics and callbacks first and adds or activates the component last.
 */
using System.Numerics;
using Engine;
using Game.Audio;
using Game.Core;

namespace Game.Tests.Audio.Cinema;

[Collection(GlobalStateCollection.Name)]
public sealed class CinemaSupportTests : IDisposable
{
    private readonly CinemaRig m_rig = new(5);

    public void Dispose() => m_rig.Dispose();

    /// <summary>
    /// A controller with the single state idle01, whose clip name matches the clip given to the
    /// copy's animator but not the "wave" used by the second track clip.
    /// </summary>
    private const string Controller = """{"parameters":[],"layers":[{"name":"Base","defaultState":"idle01","states":[{"name":"idle01","clip":"idle01"}]}]}""";

    [Fact]
    public void TracksBoundToAPlayerSlotAreBoundToItsCopyAndTakeTheCopysClipsOfTheSameName()
    {
        var slot = m_rig.Child("Actors/Avatar");
        slot.Add<Animator>(); // the authored animation track drives the slot's own animator
        slot.Add<TemplateReferenceForPlayer>(); // no player and no template: it stays empty
        Assert.Equal(0, slot.Transform.ChildCount);
        // The copy is placed under the slot by hand, standing for what a loaded player would leave
        // there.
        var copy = new SceneObject("Avatar");
        copy.Transform.SetParent(slot.Transform, false);
        var animator = copy.Add<Animator>();
        animator.Controller = AnimatorController.Read(Controller);
        var ownIdle = new AnimationClip("idle01", 1.5f);
        animator.Clips.Add(ownIdle);

        var anim = m_rig.Asset.Add(new AnimationTrack { Binding = "Actors/Avatar" });
        var idle = new AnimationPlayableAsset { clip = "idle01" };
        var wave = new AnimationPlayableAsset { clip = "wave" };
        anim.AddClip(idle, 0, 1);
        anim.AddClip(wave, 1, 1);
        var activation = m_rig.Asset.Add(new ActivationTrack { Binding = "Actors/Avatar" });
        var teleport = m_rig.Asset.Add(new TransformBornTrack { Binding = "Actors/Avatar" });
        var other = m_rig.Asset.Add(new ActivationTrack { Binding = "Actors" }); // not a slot: keeps its binding

        // Added after the tracks and the copy are in place; the rebinding is checked after one
        // host step.
        m_rig.Root.Add<DirectorBindingRefresh>();
        m_rig.Host.Step();

        // Clips are matched by name: idle01 resolves to the copy's own clip object, while wave has
        // no match and stays null.
        Assert.Same(ownIdle, idle.Clip);
        Assert.Null(wave.Clip);
        // The kind of object bound depends on the track: an Animator for animation, the
        // SceneObject for activation and the Transform for the born track.
        Assert.Same(animator, m_rig.Director.GetBinding(anim));
        Assert.Same(copy, m_rig.Director.GetBinding(activation));
        Assert.Same(copy.Transform, m_rig.Director.GetBinding(teleport));
        Assert.Same(m_rig.Child("Actors"), m_rig.Director.GetBinding(other));
    }

    /// <summary>
    /// The hand stands at (5, 0, 0) and the effect at (1, 2, 3). With both resets off the effect
    /// keeps (1, 2, 3) in the world under its new parent; with both on it lands on the hand at (5,
    /// 0, 0).
    /// </summary>
    [Theory]
    [InlineData(false, false, 1, 2, 3)] // the world placement is kept
    [InlineData(true, true, 5, 0, 0)] // at the bone itself
    public void AnEffectMovesOntoTheBoneOfTheLoadedCopy(bool resetPosition, bool resetRotation, float x, float y, float z)
    {
        var avatar = new SceneObject("Copy");
        var bip = new SceneObject("Bip");
        bip.Transform.SetParent(avatar.Transform, false);
        var hand = new SceneObject("Hand");
        hand.Transform.SetParent(bip.Transform, false);
        hand.Transform.Position = new Vector3(5, 0, 0);
        var effect = new SceneObject("Effect");
        effect.Transform.Position = new Vector3(1, 2, 3);
        var mover = new SceneObject("Mover").Add<ChangeAnimEffectPosition>();
        mover.effect = effect.Transform;
        mover.targetBoneNodePath = "Bip/Hand";
        mover.resetPosition = resetPosition;
        mover.resetRotation = resetRotation;

        // The event carries the loaded avatar, and the bone path "Bip/Hand" is looked up below
        // that object, so the avatar's own name is not part of the path.
        EventMgr.Instance.SendEvent(EventDef.EVENT_ANIMATION_GET_AVATAR, [avatar]);

        Assert.Same(hand.Transform, effect.Transform.Parent);
        var p = effect.Transform.Position;
        // Rounding to four places absorbs the float error of converting between world and local
        // positions.
        Assert.Equal(new Vector3(x, y, z), new Vector3(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // one the player had off stays off at the slot's end
    public void ThePlayersListenerIsOffWhileItsSlotStandsAndBackAsItWasAtTheSlotsEnd(bool wasOn)
    {
        var playerObject = new SceneObject("player");
        var player = playerObject.Add<Game.Entity.ViewAvatar>();
        var ears = new SceneObject(Game.Entity.ViewAvatar.SoundListenerName, playerObject.Transform).Add<Listener>();
        ears.Enabled = wasOn;
        // The slot finds the player through this static as soon as it is added, so it has to be
        // set before the slot is made.
        Game.Entity.ViewEntityManager.Instance = new Game.Entity.ViewEntityManager { Player = player };
        try
        {
            var slotObject = new SceneObject("Slot");
            var slot = slotObject.Add<TemplateReferenceForPlayer>();
            Assert.False(ears.Enabled);
            Assert.Null(SoundStudio.Current.ActiveListener);
            // The slot remembers the listener only if it was on. A null here is what keeps a
            // listener the player had off from being turned on when the slot is destroyed.
            Assert.Same(wasOn ? ears : null, slot.listener);
            // By now the slot itself has turned the listener off, so a reload that looked at it
            // afresh would take it for one that was off and never give it back.
            slot.LoadTemplate(true); // a forced reload keeps what it remembered
            Assert.Same(wasOn ? ears : null, slot.listener);

            EngineObject.DestroyNow(slotObject);
            Assert.Equal(wasOn, ears.Enabled);
            Assert.Same(wasOn ? ears : null, SoundStudio.Current.ActiveListener);
        }
        finally
        {
            // The manager is static, so it is cleared even when an assertion fails.
            Game.Entity.ViewEntityManager.Instance = null;
        }
    }

    [Fact]
    public void ASlotWithoutAPlayerCopiesItsTemplateAfterDroppingItsChildren()
    {
        var template = new SceneObject("Stand-in");
        template.Transform.LocalScale = new Vector3(2, 2, 2);
        var slotObject = new SceneObject("Slot");
        // The slot stays inactive until its template, old children and callback are set, because
        // activation is what triggers the load.
        slotObject.Activate(false);
        var slot = slotObject.Add<TemplateReferenceForPlayer>();
        slot.m_template = template;
        foreach (var n in new[] { "Old1", "Old2" }) new SceneObject(n).Transform.SetParent(slotObject.Transform, false);
        SceneObject? loaded = null;
        slot.SetLoadCallback(o => loaded = o);
        slotObject.Activate(true);
        // Only the copy is left: both old children are gone at once, without a host step, and the
        // callback has received that same copy.
        var child = Assert.Single(slotObject.Transform.Children);
        Assert.Equal("Stand-in", child.Object.Name);
        Assert.Equal(new Vector3(2, 2, 2), child.LocalScale);
        Assert.Same(child.Object, loaded);
    }
}

/// <summary>
/// The whale tool raises a flag on a global manager when it is added and lowers it when it is
/// destroyed, even if there is no player to stage.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WhaleCinemaTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    [Fact]
    public void WithoutAPlayerNothingIsStagedAndTheFlagLastsAsLongAsTheCutScene()
    {
        var go = new SceneObject("Whale");
        var tool = go.Add<WhaleCinemaHelpTool>();
        Assert.False(tool.isLoaded);
        Assert.True(DataUserInfoManager.Instance.isPlayingWhaleBreakCinema);
        // Destroy takes effect during a host step, unlike DestroyNow, so the flag is read only
        // after stepping.
        EngineObject.Destroy(go);
        m_host.Step();
        Assert.False(DataUserInfoManager.Instance.isPlayingWhaleBreakCinema);
    }
}
