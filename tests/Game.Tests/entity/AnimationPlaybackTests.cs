/*
 * Checks how a view plays animations: the name hash, the answers of the cross fade, cached clip
 * lengths, and what the monster AI plays on entering a state. ViewWithClips builds a view whose
 * animator knows just the named clips, so a missing clip stands for a missing state. AI tests bind
 * a MonsterAI to that view in both directions, send a state message and read the hash and
 * normalized time of the current state. Time moves through the host, the animator's own Step or
 * the AI's Update.
 */
using Engine;
using Game.Entity;

namespace Game.Tests.Entity;

[Collection(GlobalStateCollection.Name)]
public class AnimationPlaybackTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    private static ViewEntity ViewWithClips(params (string name, float length)[] clips)
    {
        var obj = new SceneObject("view");
        var view = obj.Add<ViewMonster>()!;
        var ani = obj.Add<Animator>()!;
        // Clips are added in the order given, which matters where two share a name. They all loop.
        foreach (var (name, length) in clips) ani.Clips.Add(new AnimationClip(name, length, true));
        view.m_ani = ani;
        return view;
    }

    [Fact]
    public void TheNameHashIsCrc32()
    {
        // 0xCBF43926 is the standard CRC-32 check value for "123456789". It exceeds the largest
        // int, hence the unchecked cast to a negative number.
        Assert.Equal(unchecked((int)0xCBF43926), AnimHash.Of("123456789"));
        Assert.Equal(AnimHash.Of("idle01"), Animator.StringToHash("idle01"));
        Assert.Equal(0, AnimHash.Of(""));
    }

    [Fact]
    public void CrossFadeAnswers()
    {
        var view = ViewWithClips(("idle01", 2), ("run01", 1));
        var ani = view.Animator!;
        Assert.False(view.CrossFadeAnimation(AniName.dieHash, 0, 0));               // no such state
        Assert.False(view.CrossFadeAnimation(0, 0, 0));
        // Layers count from 0, so LayerCount is the first index that is out of range.
        Assert.False(view.CrossFadeAnimation(AniName.idleNormalHash, 0, ani.LayerCount)); // layer out of range
        Assert.True(view.CrossFadeAnimation(AniName.idleNormalHash, 0, 0));
        m_host.Step(10);
        Assert.False(ani.InTransition(0));
        // Moves the idle off its beginning, so the 0 read below can only come from a restart. That
        // restart ignores the 0.5 passed in.
        ani.Step(0.5f);
        Assert.False(view.CrossFadeAnimation(AniName.idleNormalHash, 0.5f, 0));   // already current: restarts, false
        Assert.Equal(0, ani.Current(0).NormalizedTime);
        Assert.True(view.CrossFadeAnimation(AniName.runNormalHash, 0, 0));
        Assert.True(ani.InTransition(0));
        Assert.True(view.CrossFadeAnimation(AniName.idleNormalHash, 0.25f, 0));   // during a blend: jumps
        // A jump applies the requested start point at once: the idle is current again at 0.25,
        // without a new blend.
        Assert.Equal((AniName.idleNormalHash, 0.25f), (ani.Current(0).NameHash, ani.Current(0).NormalizedTime));
    }

    [Fact]
    public void ATransformedViewFallsBackToItsIdle()
    {
        var view = ViewWithClips(("idle01", 2), ("idle02", 2));
        // There is no die clip, so the request cannot be met directly. With transform mode 1 the
        // view plays "idle02" instead and still answers true.
        view.m_isTransformed = true;
        view.m_transformIdleAndRunMode = 1;
        Assert.True(view.CrossFadeAnimation(AniName.dieHash, 0, 0));
        Assert.Equal(AniName.idleFightHash, view.Animator!.Current(0).NameHash);
    }

    [Fact]
    public void AViewCreatedDeadShowsTheLastPoseOfTheDieClipWhateverItsLength()
    {
        var view = ViewWithClips(("die01", 2.5f), ("idle01", 1));
        view.m_ani!.RootMotion = true;
        var ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        // Death is the first state this AI gets, so the clip is shown at its end, normalized time
        // 1, and the 2.5 second length plays no part.
        ai.SendStateMessage(CHARACTER_STATE.CS_DIE);
        Assert.Equal((AniName.dieHash, 1f), (view.Animator!.Current().NameHash, view.Animator.Current().NormalizedTime));

        // Once the monster has been idle, the same message plays the death from its start.
        ai.m_machine!.ChangeState(ai.m_idleState!);
        ai.SendStateMessage(CHARACTER_STATE.CS_DIE);
        Assert.Equal(0f, view.Animator.Current().NormalizedTime);
    }

    [Fact]
    public void ClipLengthsComeFromTheCachedClipsUntilTheAnimatorChanges()
    {
        var view = ViewWithClips(("idle01", 2), ("die01", 1.5f), ("die01", 9));
        Assert.Equal(1.5f, view.GetAniClipLengthByName("die01"));           // the first of that name
        // Names are compared with case, and a name that is not found gives 0.
        Assert.Equal(0f, view.GetAniClipLengthByName("Die01"));
        view.Animator!.Clips.Add(new AnimationClip("hurt01", 0.5f, false));
        Assert.Equal(0f, view.GetAniClipLengthByName("hurt01"));            // fetched once, kept
        Assert.Same(view.AniClips, view.AniClips);

        var other = new SceneObject("wing").Add<Animator>()!;
        other.Clips.Add(new AnimationClip("die01", 4, false));
        // Changing the animator drops the cached clips, so "die01" is now the new animator's 4
        // seconds and not the old 1.5.
        view.ChangeAnimator(other);
        Assert.Equal(4f, view.GetAniClipLengthByName("die01"));
        view.ChangeAnimator(null);
        Assert.Null(view.AniClips);
        Assert.Equal(0f, view.GetAniClipLengthByName("die01"));
    }

    [Fact]
    public void IdleIsNotRestartedWhileItPlaysOutsideATransition()
    {
        var view = ViewWithClips(("idle01", 2), ("run01", 1));
        var ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        // Starts the idle at 0.4, a point a restart would lose. The message must leave it there.
        view.PlayAnimation(AniName.idleNormalHash, 0.4f, 0);
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        Assert.Equal(0.4f, view.Animator!.Current().NormalizedTime);

        // Two fades in a row leave the animator in a transition with the idle involved, the case
        // in which the message does restart it.
        view.Animator.CrossFade(AniName.runNormalHash, 0.5f, 0, 0);
        view.Animator.CrossFade(AniName.idleNormalHash, 0.5f, 0, 0);
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        Assert.NotEqual(0f, view.Animator.Current().NormalizedTime);   // restarted at a random point of the idle
    }

    [Fact]
    public void BornLastsTenSecondsThenRests()
    {
        GameTime.FixedDelta = 0.5f;
        var view = ViewWithClips(("birth", 3), ("idle01", 1));
        var ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_BORN);
        // 20 updates of 0.5 seconds make exactly 10, which still counts as being born; the 21st
        // ends it. The 3 second clip does not decide.
        for (int i = 0; i < 20; i++) ai.Update();
        Assert.Equal(CHARACTER_STATE.CS_BORN, ai.m_curState);
        ai.Update();
        Assert.Equal(CHARACTER_STATE.CS_IDLE, ai.m_curState);
    }

    [Fact]
    public void IdleOnTheMoveLayerLeavesTheBaseLayerAlone()
    {
        var view = ViewWithClips(("idle01", 2), ("idle02", 2));
        var ai = new MonsterAI();
        ai.Init(view);
        view.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        var ani = view.Animator!;
        // The move layer gets the fight idle while the base layer keeps the normal one. The move
        // layer's weight stays 0, so its pose does not show.
        Assert.Equal((AniName.idleNormalHash, AniName.idleFightHash), (ani.Current(0).NameHash, ani.Current(1).NameHash));
        Assert.Equal(0f, ani.WeightOf(1));
    }
}
