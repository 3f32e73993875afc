/*
 * Sends camera shake requests while an animator state of the local player plays. Entering the
 * state picks a shake list and notes the time, each update starts the shakes that have come due,
 * and leaving the state may stop them. The shakes themselves run in CameraShakeOfAnimater, reached
 * through events; the names it hands back are kept here, because a stop request needs them.
 */
using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Cameras;

/// <summary>
/// Clip shakes timed to an animator state of the local player's model: each starts a set time after the state
/// was entered (real time), and they stop when the state is broken off.
/// </summary>
public class AnimatorStateBehaviourOfShakeCamera : StateBehaviour
{
    public List<ShakeDataStruct> shakeDatalist = new();
    public bool stopShakeWhenBreak;

    public List<ShakeStruct>? shakeList;
    /// <summary>
    /// Runs parallel to shakeList, as does shakeNameList: index i in all three is the same shake,
    /// so they are refilled together.
    /// </summary>
    public readonly List<ShakeState> shakeStateList = new();
    public readonly List<string> shakeNameList = new();
    public float enterTime;
    public ViewEntity? entity;
    public AnimatorStateBehaviourOfShakeCamera[]? behaviors;

    public override void OnStateEnter(Animator animator, StateStatus state)
    {
        // Cleared first, so that after an early return below OnStateUpdate has nothing to start.
        shakeList = null;
        if (shakeDatalist is not { Count: > 0 }) return;
        entity = ViewOf(animator);
        if (entity is not ViewAvatar { isPlayer: true }) return;
        // The first entry is the default. With two or more entries, the first whose ownerName
        // occurs in the model's resource path replaces it.
        var chosen = shakeDatalist[0]?.shakeList;
        if (shakeDatalist.Count >= 2)
        {
            string path = CameraNeighbours.ModelResourcePath(entity);
            foreach (var data in shakeDatalist)
                if (data != null && data.ownerName.Length > 0 && path.Contains(data.ownerName, StringComparison.Ordinal))
                {
                    chosen = data.shakeList;
                    break;
                }
        }
        if (chosen is not { Count: > 0 }) return;
        shakeList = chosen;
        shakeStateList.Clear();
        shakeNameList.Clear();
        for (int i = 0; i < chosen.Count; i++)
        {
            shakeStateList.Add(ShakeState.none);
            shakeNameList.Add("");
        }
        enterTime = (float)GameTime.RealSinceStartup;
    }

    // The animator's own view, else the view of the model the animator's object belongs to.
    private static ViewEntity? ViewOf(Animator animator)
    {
        for (var t = animator.Transform; t != null; t = t.Parent)
            if (t.Object.Get<ViewEntity>() is { } v) return v;
        return null;
    }

    public override void OnStateUpdate(Animator animator, StateStatus state)
    {
        if (shakeList is null || shakeStateList.Count != shakeList.Count) return;
        float since = (float)GameTime.RealSinceStartup - enterTime;
        for (int i = 0; i < shakeList.Count; i++)
        {
            // A shake with startTime 0.5 is passed over at 0.4 s and started by the first update
            // at or after 0.5 s, once per state entry.
            if (shakeStateList[i] != ShakeState.none || shakeList[i] is not { } shake || shake.startTime > since) continue;
            shakeNameList[i] = StartShake(shake, animator);
            shakeStateList[i] = ShakeState.shaking;
        }
    }

    public override void OnStateExit(Animator animator, StateStatus state)
    {
        float t = state.NormalizedTime;
        // A normalized time under 0.999 counts as broken off; "start_" states stop their shakes
        // then even without the flag.
        if (t < 0.999f && stopShakeWhenBreak) StopShake();
        if (stateName.StartsWith("start_", StringComparison.Ordinal))
        {
            if (t < 0.999f) StopShake();
        }
        else if (stateName.StartsWith("chargeLoop_", StringComparison.Ordinal))
        {
            StopShake();
            // Leaving "chargeLoop_a" also stops what "start_a" began, since those shakes are held
            // by another behaviour.
            string start = stateName.Replace("chargeLoop", "start", StringComparison.Ordinal);
            behaviors ??= animator.BehavioursOf<AnimatorStateBehaviourOfShakeCamera>();
            var all = (entity is not null ? CameraNeighbours.ShakeBehavioursOf(entity) : null) ?? behaviors;
            foreach (var b in all)
                if (b.stateName == start)
                {
                    b.StopShake();
                    break;
                }
        }
    }

    public string StartShake(ShakeStruct data, Animator animator)
    {
        var names = new List<string>();
        // The listener fills the names list before SendEvent returns, so it can be read right
        // after. It stays empty when the request was turned down.
        EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE,
            [data.respath, data.endTime - data.startTime, data.isHideUI, data.isBaseOnPlayerPosition, names]);
        return names.Count > 0 ? names[0] : "";
    }

    public void StopShake()
    {
        foreach (var name in shakeNameList)
            if (!string.IsNullOrEmpty(name)) EventMgr.Instance.SendEvent(EventDef.EVENT_FIGHT_ANIMATOR_CAMERA_SHAKE_STOP, [name]);
    }
}
