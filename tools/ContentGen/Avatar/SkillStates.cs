using System.Numerics;
using System.Text.Json.Nodes;
using ContentGen.Characters;

namespace ContentGen.Avatar;

/// <summary>
/// The humanoid's skill states: the three strikes of the normal attack, a bullet throw, a cast, a dash moved by
/// its own motion, and a charged skill in three states ("start_", "chargeLoop_", "end_"). The states carry the
/// behaviours the animation system calls: effects at bones with their delays, the dash's root motion and a
/// camera shake at the charge's start; the runs carry the player's footsteps.
/// </summary>
public static class SkillStates
{
    public const string Charged = "skill04", Dash = "skill05";
    public const string Start = "start_" + Charged, Loop = "chargeLoop_" + Charged, End = "end_" + Charged;

    private static readonly string[] OneOffs = ["atk02", "atk03", "skill02", "skill03", Dash, Start, End];

    /// <summary>The camera clip the charge's start shakes with (the sample hit shake).</summary>
    public const string ChargeShake = "Assets/Res/art/camera/shake_hit.clip";

    public static bool IsOneOff(string clip) => Array.IndexOf(OneOffs, clip) >= 0;

    private static (Dictionary<string, Vector3>, Vector3) P(params (string bone, Vector3 angles)[] a) =>
        (a.ToDictionary(x => x.bone, x => x.angles, StringComparer.Ordinal), Vector3.Zero);

    private static Vector3 X(float deg) => new(deg, 0, 0);
    private static Vector3 Y(float deg) => new(0, deg, 0);
    private static float Arc(float s) => MathF.Sin(s * MathF.PI);

    public static void AddClips(CharacterRig r)
    {
        const string spine = CharacterKinds.Spine, rArm = CharacterKinds.RArm, lArm = CharacterKinds.LArm, rFore = CharacterKinds.RFore;
        r.Clip("atk02", 0.6f, s => P((rArm, new Vector3(-90 * Arc(s), 0, 60 * Arc(s))), (spine, Y(40 * Arc(s)))))
         .Clip("atk03", 0.9f, s => P((rArm, X(-160 * Arc(s))), (lArm, X(-160 * Arc(s))), (spine, X(25 * Arc(s)))))
         .Clip("skill02", 0.8f, s => P((rArm, X(-100 * Arc(s))), (rFore, X(-40 * Arc(s)))))
         .Clip("skill03", 1, s => P((rArm, X(-70 * Arc(s))), (lArm, X(-70 * Arc(s))), (spine, X(-10 * Arc(s)))))
         .Clip(Dash, 0.7f, s => (P((spine, X(30))).Item1, new Vector3(0, 0, 2.5f * s)))
         .Clip(Start, 0.5f, s => P((rArm, X(-120 * s)), (lArm, X(-120 * s))))
         .Clip(Loop, 1, s => P((rArm, X(-120 + 6 * MathF.Sin(s * MathF.Tau))), (lArm, X(-120 + 6 * MathF.Sin(s * MathF.Tau)))))
         .Clip(End, 0.5f, s => P((rArm, X(-120 * (1 - s))), (lArm, X(-120 * (1 - s))), (spine, X(20 * Arc(s)))));
    }

    /// <summary>The returns of the one-off skill states, and the charge's start running on into its loop.</summary>
    public static void AddTransitions(string[] clips, Action<string, string, float> add)
    {
        if (Array.IndexOf(clips, Start) < 0) return;
        add(Start, Loop, 1);
        foreach (var c in OneOffs)
            if (c != Start && Array.IndexOf(clips, c) >= 0) add(c, "idle01", 1);
    }

    /// <summary>The behaviours of a state, or null for a state without any.</summary>
    public static JsonArray? Behaviours(string state) => state switch
    {
        Start => new JsonArray(Fx(Effect(AvatarFamily.FxPath("charge_glow"), "Bip001/Bip001 Spine/Bip001 R UpperArm/Bip001 R Forearm", 0.1f, 0, true)),
            new JsonObject
            {
                ["type"] = "AnimatorStateBehaviourOfShakeCamera",
                ["stopShakeWhenBreak"] = true,
                ["shakeDatalist"] = new JsonArray(new JsonObject
                {
                    ["ownerName"] = "humanoid",
                    ["shakeList"] = new JsonArray(new JsonObject
                    {
                        ["respath"] = ChargeShake, ["startTime"] = 0.1f, ["endTime"] = 0.4f, ["isHideUI"] = false, ["isBaseOnPlayerPosition"] = false,
                    }),
                }),
            }),
        Loop => new JsonArray(Fx(Effect(AvatarFamily.FxPath("charge_glow"), "Bip001/Bip001 Spine", 0, 0, true))),
        End => new JsonArray(Fx(Effect(AvatarFamily.FxPath("hit_spark"), "Bip001/Bip001 Spine/hit", 0.2f, 0.6f, false))),
        "atk01" or "atk02" or "atk03" => new JsonArray(Fx(Effect(AvatarFamily.FxPath("slash_trail"), "Bip001/Bip001 Spine/Bip001 R UpperArm/Bip001 R Forearm", 0.1f, 0.5f, false))),
        Dash => new JsonArray(
            Fx(Effect(AvatarFamily.FxPath("dash_trail"), "Bip001", 0, 0.7f, false, notFollowRoot: true)),
            new JsonObject { ["type"] = "AnimatorRootMotion", ["ignoreCollision"] = false }),
        "run01" => new JsonArray(Steps(RunLength)),
        "run02" => new JsonArray(Steps(FightRunLength)),
        _ => null,
    };

    /// <summary>The lengths of the normal and the fight run clips.</summary>
    public const float RunLength = 0.8f, FightRunLength = 0.6f;

    /// <summary>
    /// A run's footsteps: each foot comes down once a loop, the first a quarter into the clip and the second three
    /// quarters in, where the swing of the thighs turns.
    /// </summary>
    public static (float first, float second) FootstepTimes(float length) => (MathF.Round(length * 0.25f, 3), MathF.Round(length * 0.75f, 3));

    private static JsonObject Steps(float length)
    {
        var (first, second) = FootstepTimes(length);
        return new JsonObject
        {
            ["type"] = "FmodStateBehaviour",
            ["stopSoundsWhenBreak"] = false,
            ["dataList"] = new JsonArray(new JsonObject
            {
                ["ownerName"] = "humanoid",
                ["fmodDataList"] = new JsonArray(),
                ["footstep1"] = first,
                ["footstep2"] = second,
            }),
        };
    }

    // A behaviour's settings stand beside its type; the state it belongs to is the one that lists it.
    private static JsonObject Fx(JsonObject effect) => new()
    {
        ["type"] = "AnimatorStateBehaviour",
        ["destroyFxWhenBreak"] = true,
        ["fxDatalist"] = new JsonArray(new JsonObject { ["ownerName"] = "humanoid", ["fxGenerateList"] = new JsonArray(effect) }),
    };

    private static JsonObject Effect(string path, string bone, float start, float end, bool loop, bool notFollowRoot = false) => new()
    {
        ["respath"] = path,
        ["rootHierarchy"] = bone,
        ["localPosition"] = new JsonArray(0, 0, 0),
        ["startTime"] = start,
        ["endTime"] = end,
        ["isNotFollowRoot"] = notFollowRoot,
        ["loop"] = loop,
    };
}
