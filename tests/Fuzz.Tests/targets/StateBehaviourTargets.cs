/*
 * Fuzzes the JSON of animator controllers by reading it, putting the controller on a fresh
 * Animator and walking the behaviours that come out. Text that gives no controller ends the check
 * early, before any scene object exists. For an accepted controller, the loops look for null names
 * and paths, non-finite times and layers out of range, and throw on the first one found. The host
 * is shared by the session, so each accepted input destroys its object and steps a frame before
 * the next one begins.
 */
using System.Text;
using Engine;
using Game.Entity;

namespace Fuzz.Tests.Targets;

/// <summary>The state behaviours of animator controllers: each state's settings made into the game's behaviours.</summary>
public sealed class StateBehaviourTargets : IFuzzTargets
{
    /// <summary>
    /// Besides well-formed settings for each behaviour type checked below, the second seed holds an
    /// unknown type and an AnimatorStopLayer without its layerList, so that skipped types and
    /// left-out fields are reached from the start.
    /// </summary>
    private static readonly string[] Seeds =
    [
        """{"layers":[{"states":[{"name":"start_1","tag":"TransitionSpecial","behaviours":[{"type":"AnimatorStateBehaviour","destroyFxWhenBreak":true,"fxDatalist":[{"ownerName":"girl","fxGenerateList":[{"respath":"fx/glow","rootHierarchy":"Bip001/R Hand","localPosition":[0,1,0],"startTime":0.1,"endTime":1,"isNotFollowRoot":false,"loop":true}]},{"ownerName":"","fxGenerateList":[]}]},{"type":"AnimatorParameterOfTag","param":"TransitionSpecial"}]},{"name":"chargeLoop_1","behaviours":[{"type":"AnimatorStopLayer","layerList":[1,2]}]},{"name":"dash","behaviours":[{"type":"AnimatorRootMotion","ignoreCollision":true,"sqrMagnitudeRange":0.01}]}]}]}""",
        """{"layers":[{"states":[{"name":"a","behaviours":[{"type":"Unknown"},{"type":"AnimatorStopLayer"}]}]}]}""",
        """{"layers":[{"states":[{"name":"run","behaviours":[{"type":"FmodStateBehaviour","stopSoundsWhenBreak":true,"dataList":[{"ownerName":"girl","footstep1":0.2,"footstep2":0.6,"fmodDataList":[{"soundID":77,"rootHierarchy":"Bip001","startTime":0.1,"endTime":1,"isOnRide":false}]}]}]}]}]}""",
        """{"layers":[{"states":[{"name":"start_1","behaviours":[{"type":"AnimatorStateBehaviourOfShakeCamera","stopShakeWhenBreak":true,"shakeDatalist":[{"ownerName":"avatar","shakeList":[{"respath":"shake/hit_small.clip","startTime":0.1,"endTime":0.5,"isHideUI":true,"isBaseOnPlayerPosition":false}]}]}]}]}]}""",
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("animator-state-behaviours", () => Seeds.Select(s => Encoding.UTF8.GetBytes(s)), () =>
        {
            // A typeof alone does not run a module's initializer. Running it here puts in place
            // whatever that module sets up at load before the first controller is read; the
            // runtime runs it once, so later sessions add nothing.
            System.Runtime.CompilerServices.RuntimeHelpers.RunModuleConstructor(typeof(AnimatorBehaviourMakers).Module.ModuleHandle);
            var host = new HeadlessHost();
            return new FuzzSession(input =>
            {
                var controller = AnimatorController.Read(Encoding.UTF8.GetString(input));
                if (controller == null) return;
                var obj = new SceneObject("model");
                var a = obj.Add<Animator>();
                a.Controller = controller;
                // The effect list itself may be null and then counts as empty, but an owner's
                // fxGenerateList must exist, or the inner loop throws.
                foreach (var b in a.BehavioursOf<AnimatorStateBehaviour>())
                    foreach (var owner in b.fxDatalist ?? [])
                        foreach (var e in owner.fxGenerateList)
                            if (e.respath == null || !float.IsFinite(e.startTime) || !float.IsFinite(e.localPosition.X)) throw new InvalidDataException("an unchecked entry");
                foreach (var b in a.BehavioursOf<Game.Cameras.AnimatorStateBehaviourOfShakeCamera>())
                    foreach (var data in b.shakeDatalist)
                        foreach (var e in data.shakeList)
                            if (e.respath == null || !float.IsFinite(e.startTime) || !float.IsFinite(e.endTime)) throw new InvalidDataException("an unchecked shake");
                foreach (var b in a.BehavioursOf<Game.Audio.FmodStateBehaviour>())
                    foreach (var set in b.dataList)
                    {
                        // The list is tested for null before the loop below walks it, so a missing
                        // one is reported as an unchecked sound set and not as a null reference.
                        if (set.ownerName == null || set.fmodDataList == null || !float.IsFinite(set.footstep1) || !float.IsFinite(set.footstep2)) throw new InvalidDataException("an unchecked sound set");
                        foreach (var e in set.fmodDataList)
                            if (e.rootHierarchy == null || !float.IsFinite(e.startTime) || !float.IsFinite(e.endTime)) throw new InvalidDataException("an unchecked sound");
                    }
                // Layers 0 to 3 are accepted: the seed's [1,2] passes, while a 4 or a -1 throws.
                // The list must not be null even where the JSON leaves it out, since the loop
                // walks it without a guard.
                foreach (var s in a.BehavioursOf<AnimatorStopLayer>())
                    foreach (var l in s.layerList)
                        if ((int)l is < 0 or > 3) throw new InvalidDataException("a layer outside the controllers' four");
                // The object goes before the step, so that work its destruction leaves for the
                // next frame runs under this input and does not show up as a failure of the
                // following one.
                EngineObject.Destroy(obj);
                host.Step();
            }, host.Dispose);
        })
        {
            TestInputs = 1500,
            MaxLength = 4096,
            Tokens = [.. JsonTargets.JsonTokens, "\"behaviours\":"u8.ToArray(), "\"type\":"u8.ToArray(), "\"fxDatalist\":"u8.ToArray(),
                "\"fxGenerateList\":"u8.ToArray(), "\"localPosition\":"u8.ToArray(), "\"layerList\":"u8.ToArray(), "\"AnimatorStateBehaviour\""u8.ToArray(),
                "\"shakeDatalist\":"u8.ToArray(), "\"shakeList\":"u8.ToArray(),
                "\"dataList\":"u8.ToArray(), "\"fmodDataList\":"u8.ToArray(), "\"FmodStateBehaviour\""u8.ToArray()],
        };
    }
}
