/*
 * Builds the box-made skeletons and computed clips of the sample humanoid, monster, pet and
 * teleporter. CharacterFamily lists the four full factories and calls Build on the rig each
 * returns; HumanoidFar is built separately for its mesh. Within a factory the order matters: nodes
 * come parent first, then boxes, then clips, because CharacterRig looks names up as each call is
 * made. A clip is a function from a share 0..1 of its length to a pose made with P, which
 * CharacterRig.Clip samples at once into keys. Clip names are a contract with
 * CharacterFamily.Controller, which picks looping and transitions by them.
 */
using System.Numerics;

namespace ContentGen.Characters;

/// <summary>The sample characters: a humanoid for players and the NPC, a four-legged monster, a small pet.</summary>
public static class CharacterKinds
{
    /// <summary>
    /// A pose that leaves the root at rest. Bones not named keep their rest pose, and naming one
    /// bone twice throws in ToDictionary. When every sample of a clip has a zero offset, Clip
    /// writes no position curve at all.
    /// </summary>
    private static (Dictionary<string, Vector3>, Vector3) P(params (string bone, Vector3 angles)[] a) =>
        (a.ToDictionary(x => x.bone, x => x.angles, StringComparer.Ordinal), Vector3.Zero);

    /// <summary>
    /// A pose that also shifts the skeleton root. Clip adds the offset to the rest position of the
    /// first bone added to the rig, so "Bip001" has to stay the first node. The bone list may be
    /// empty, which gives a clip of root movement alone.
    /// </summary>
    private static (Dictionary<string, Vector3>, Vector3) P(Vector3 root, params (string bone, Vector3 angles)[] a) =>
        (a.ToDictionary(x => x.bone, x => x.angles, StringComparer.Ordinal), root);

    /// <summary>
    /// A sine over the clip's share. Whole cycles begin and end at about 0, so a looping clip joins
    /// without a jump: Wave(0.25) is 1 and Wave(1) is 0. With cycles 0.5 it is a single hump, 1 at
    /// the middle and 0 at both ends.
    /// </summary>
    private static float Wave(float s, float cycles = 1) => MathF.Sin(s * MathF.Tau * cycles);

    /// <summary>
    /// Angles are in degrees, as Clip hands them to Rotations.Euler, while MathF.Sin in the poses
    /// takes radians.
    /// </summary>
    private static Vector3 X(float deg) => new(deg, 0, 0);
    private static Vector3 Z(float deg) => new(0, 0, deg);

    /// <summary>
    /// The same strings serve as node names, box targets and clip keys, compared exactly.
    /// SkillStates.Behaviours also spells out paths such as "Bip001/Bip001 Spine/hit" as literals,
    /// so a renamed bone has to be changed there too.
    /// </summary>
    public const string Spine = "Bip001 Spine", Head = "Bip001 Head", LArm = "Bip001 L UpperArm", RArm = "Bip001 R UpperArm",
        LFore = "Bip001 L Forearm", RFore = "Bip001 R Forearm", LThigh = "Bip001 L Thigh", RThigh = "Bip001 R Thigh",
        LCalf = "Bip001 L Calf", RCalf = "Bip001 R Calf";

    /// <summary>
    /// The humanoid's nodes alone, in the order every part worn on it repeats: a part binds its bones to the
    /// wearer's by each bone's path of sibling indices, so the order is the contract.
    /// </summary>
    public static CharacterRig HumanoidSkeleton(CharacterRig r) => r
        .Node("Bip001", null, new Vector3(0, 1, 0))
        .Node(Spine, "Bip001", new Vector3(0, 0.1f, 0))
        .Node(Head, Spine, new Vector3(0, 0.5f, 0))
        .Node(LArm, Spine, new Vector3(-0.28f, 0.45f, 0)).Node(LFore, LArm, new Vector3(0, -0.3f, 0))
        .Node(RArm, Spine, new Vector3(0.28f, 0.45f, 0)).Node(RFore, RArm, new Vector3(0, -0.3f, 0))
        .Node(LThigh, "Bip001", new Vector3(-0.12f, 0, 0)).Node(LCalf, LThigh, new Vector3(0, -0.5f, 0))
        .Node(RThigh, "Bip001", new Vector3(0.12f, 0, 0)).Node(RCalf, RThigh, new Vector3(0, -0.5f, 0))
        .Node("head", Head, new Vector3(0, 0.35f, 0), bone: false)
        .Node("hit", Spine, new Vector3(0, 0.3f, 0.15f), bone: false)
        .Node("root", null, Vector3.Zero, bone: false)
        .Node("FakeShadow", null, new Vector3(0, 0.01f, 0), bone: false)
        .Node("wingBone", Spine, new Vector3(0, 0.4f, -0.14f), bone: false)
        .Node("fishing", RFore, new Vector3(0, -0.28f, 0.05f), bone: false);

    /// <summary>About 1.8 units tall; the skeleton root "Bip001" at the hips, attach nodes "head", "hit" and "root", and "FakeShadow".</summary>
    public static CharacterRig Humanoid()
    {
        // Box centres are relative to their bone, whose height is the sum of its parents' offsets.
        // The calf sits at 1 - 0.5 = 0.5 and its box reaches 0.5 down, so the feet stand at 0; the
        // head bone is at 1 + 0.1 + 0.5 = 1.6 and its box ends at 1.88. Eleven boxes of 12
        // triangles make 132, against 72 in the far level.
        var r = HumanoidSkeleton(new CharacterRig())
            .Box("Bip001", new Vector3(0, 0, 0), new Vector3(0.4f, 0.2f, 0.22f))
            .Box(Spine, new Vector3(0, 0.25f, 0), new Vector3(0.44f, 0.5f, 0.24f))
            .Box(Head, new Vector3(0, 0.14f, 0), new Vector3(0.24f, 0.28f, 0.24f))
            .Box(LArm, new Vector3(0, -0.15f, 0), new Vector3(0.12f, 0.3f, 0.12f)).Box(LFore, new Vector3(0, -0.14f, 0), new Vector3(0.1f, 0.28f, 0.1f))
            .Box(RArm, new Vector3(0, -0.15f, 0), new Vector3(0.12f, 0.3f, 0.12f)).Box(RFore, new Vector3(0, -0.14f, 0), new Vector3(0.1f, 0.28f, 0.1f))
            .Box(LThigh, new Vector3(0, -0.25f, 0), new Vector3(0.16f, 0.5f, 0.16f)).Box(LCalf, new Vector3(0, -0.25f, 0.02f), new Vector3(0.14f, 0.5f, 0.18f))
            .Box(RThigh, new Vector3(0, -0.25f, 0), new Vector3(0.16f, 0.5f, 0.16f)).Box(RCalf, new Vector3(0, -0.25f, 0.02f), new Vector3(0.14f, 0.5f, 0.18f));
        (Dictionary<string, Vector3>, Vector3) Run(float s, float swing) => P(new Vector3(0, 0.04f * MathF.Abs(Wave(s)), 0),
            (LThigh, X(swing * Wave(s))), (RThigh, X(-swing * Wave(s))), (LCalf, X(30 + 30 * Wave(s))), (RCalf, X(30 - 30 * Wave(s))),
            (LArm, X(-swing * Wave(s))), (RArm, X(swing * Wave(s))), (Spine, X(8)));
        // Run swings the thighs in opposition and each arm against the leg of its side; the calves
        // bend 30 ± 30 degrees, so never below 0. The run lengths come from SkillStates because
        // the footstep times are computed from them: 0.8 s gives steps at 0.2 and 0.6. One-off
        // clips such as "hurt01" use a half sine to end at rest before the return to idle. "die01"
        // instead holds its fall once s * 1.4 reaches 1, at about 0.86 s, with the hips at 0.15,
        // and the controller gives it no way back.
        r.Clip("idle01", 2, s => P((Spine, X(2 * Wave(s))), (LArm, Z(-4 - 2 * Wave(s))), (RArm, Z(4 + 2 * Wave(s))), (Head, new Vector3(0, 5 * Wave(s), 0))))
         .Clip("idle02", 2, s => P((Spine, X(-3 * Wave(s))), (Head, new Vector3(0, 20 * Wave(s), 0)), (LArm, Z(-6)), (RArm, Z(6))))
         .Clip("run01", Avatar.SkillStates.RunLength, s => Run(s, 35))
         .Clip("run02", Avatar.SkillStates.FightRunLength, s => Run(s, 45))
         .Clip("run01Stop", 0.4f, s => P((LThigh, X(20 * (1 - s))), (RThigh, X(-20 * (1 - s))), (Spine, X(8 * (1 - s)))))
         .Clip("hurt01", 0.4f, s => P((Spine, X(-20 * MathF.Sin(s * MathF.PI))), (Head, X(-15 * MathF.Sin(s * MathF.PI)))))
         .Clip("die01", 1.2f, s => P(new Vector3(0, -0.85f * MathF.Min(1, s * 1.4f), 0), (Spine, X(-80 * MathF.Min(1, s * 1.4f))), (LThigh, X(-40 * s)), (RThigh, X(-30 * s))))
         .Clip("stun01", 1, s => P((Head, Z(15 * Wave(s, 2))), (Spine, Z(6 * Wave(s)))))
         .Clip("birth", 1, s => P(new Vector3(0, -0.6f * (1 - s), 0), (Spine, X(40 * (1 - s)))))
         .Clip("leisure01", 2, s => P((RArm, Z(150 * MathF.Sin(s * MathF.PI))), (RFore, Z(30 * Wave(s, 3)))))
         .Clip("atk01", 0.8f, s => P((RArm, X(-120 * MathF.Sin(s * MathF.PI))), (Spine, new Vector3(0, -30 * MathF.Sin(s * MathF.PI), 0))));
        // Runs after the skeleton exists, since these clips key the same bones. The charge's start
        // clip added here is also what makes SkillStates.AddTransitions act; for a kind without
        // it, that method returns at once.
        Avatar.SkillStates.AddClips(r);
        return r;
    }

    /// <summary>
    /// The humanoid's far level: the same skeleton (so it plays the same clips and binds the same bones) with six
    /// boxes, 72 triangles: one torso from hips to shoulders, the head, and each limb as one box on its upper bone.
    /// </summary>
    public static CharacterRig HumanoidFar() => HumanoidSkeleton(new CharacterRig())
        .Box(Spine, new Vector3(0, 0.15f, 0), new Vector3(0.44f, 0.7f, 0.24f))
        .Box(Head, new Vector3(0, 0.14f, 0), new Vector3(0.24f, 0.28f, 0.24f))
        .Box(LArm, new Vector3(0, -0.29f, 0), new Vector3(0.12f, 0.58f, 0.12f))
        .Box(RArm, new Vector3(0, -0.29f, 0), new Vector3(0.12f, 0.58f, 0.12f))
        .Box(LThigh, new Vector3(0, -0.5f, 0), new Vector3(0.16f, 1f, 0.16f))
        .Box(RThigh, new Vector3(0, -0.5f, 0), new Vector3(0.16f, 1f, 0.16f));

    /// <summary>
    /// The first three repeat the humanoid's strings, which keeps "hit" and "head" at HitPath and
    /// HeadPath here as well. For the legs, L is at negative x and F at positive z.
    /// </summary>
    public const string Body = "Bip001", MSpine = "Bip001 Spine", MHead = "Bip001 Head", FL = "Bip001 FL Leg", FR = "Bip001 FR Leg", BL = "Bip001 BL Leg", BR = "Bip001 BR Leg";

    /// <summary>
    /// The attach points every kind carries at the same paths, as the attach-node table names them: "head" (the
    /// plate's anchor) and "hit" under the spine, "root" and "FakeShadow" on the model's root.
    /// </summary>
    public const string HeadPath = "Bip001/Bip001 Spine/Bip001 Head/head", HitPath = "Bip001/Bip001 Spine/hit";

    /// <summary>A four-legged beast about 1.1 units tall and 1.4 long.</summary>
    public static CharacterRig Monster()
    {
        // Body carries no box and shares its position with MSpine. The legs hang on Body, so
        // turning MSpine moves the trunk and head over still legs, while turning Body tips the
        // whole beast.
        var r = new CharacterRig()
            .Node(Body, null, new Vector3(0, 0.75f, 0))
            .Node(MSpine, Body, Vector3.Zero)
            .Node(MHead, MSpine, new Vector3(0, 0.15f, 0.65f))
            .Node(FL, Body, new Vector3(-0.22f, -0.1f, 0.45f)).Node(FR, Body, new Vector3(0.22f, -0.1f, 0.45f))
            .Node(BL, Body, new Vector3(-0.22f, -0.1f, -0.45f)).Node(BR, Body, new Vector3(0.22f, -0.1f, -0.45f))
            .Node("head", MHead, new Vector3(0, 0.35f, 0), bone: false)
            .Node("hit", MSpine, new Vector3(0, 0.2f, 0), bone: false)
            .Node("root", null, Vector3.Zero, bone: false)
            .Node("FakeShadow", null, new Vector3(0, 0.01f, 0), bone: false)
            .Box(MSpine, Vector3.Zero, new Vector3(0.6f, 0.45f, 1.2f))
            .Box(MHead, new Vector3(0, 0.05f, 0.15f), new Vector3(0.36f, 0.34f, 0.44f))
            .Box(FL, new Vector3(0, -0.28f, 0), new Vector3(0.14f, 0.56f, 0.14f)).Box(FR, new Vector3(0, -0.28f, 0), new Vector3(0.14f, 0.56f, 0.14f))
            .Box(BL, new Vector3(0, -0.28f, 0), new Vector3(0.14f, 0.56f, 0.14f)).Box(BR, new Vector3(0, -0.28f, 0), new Vector3(0.14f, 0.56f, 0.14f));
        // The run is a trot: FL and BR swing together, FR and BL opposite. "birth" names no bone
        // and only raises the root from 0.7 below its rest. "die01" ends rolled 85 degrees with
        // the body at 0.75 - 0.45 = 0.3, and stays there. The controller skips the states and
        // transitions of clips a kind lacks, such as "run02" here.
        r.Clip("idle01", 2, s => P((MHead, X(6 * Wave(s))), (MSpine, X(1.5f * Wave(s)))))
         .Clip("run01", 0.6f, s => P(new Vector3(0, 0.05f * MathF.Abs(Wave(s)), 0), (FL, X(35 * Wave(s))), (BR, X(35 * Wave(s))), (FR, X(-35 * Wave(s))), (BL, X(-35 * Wave(s)))))
         .Clip("hurt01", 0.4f, s => P((MSpine, X(-12 * MathF.Sin(s * MathF.PI))), (MHead, X(-20 * MathF.Sin(s * MathF.PI)))))
         .Clip("die01", 1, s => P(new Vector3(0, -0.45f * s, 0), (Body, Z(85 * s)), (FL, X(-30 * s)), (BL, X(30 * s))))
         .Clip("stun01", 1, s => P((MHead, Z(18 * Wave(s, 2)))))
         .Clip("birth", 1, s => P(new Vector3(0, -0.7f * (1 - s), 0)))
         .Clip("atk01", 0.8f, s => P((MHead, X(-35 * MathF.Sin(s * MathF.PI))), (FL, X(-50 * MathF.Sin(s * MathF.PI))), (FR, X(-50 * MathF.Sin(s * MathF.PI)))));
        return r;
    }

    /// <summary>
    /// Separate constants with the same values as the monster's first three; changing one set
    /// leaves the other as it is.
    /// </summary>
    public const string PetBody = "Bip001", PetSpine = "Bip001 Spine", PetHead = "Bip001 Head";

    /// <summary>A small hopping pet about 0.7 units tall.</summary>
    public static CharacterRig Pet()
    {
        // PetBody takes the root offset and PetSpine the turns, so hopping and tilting stay apart.
        // Both boxes hang below PetSpine in the tree, so its tilt carries the head along.
        var r = new CharacterRig()
            .Node(PetBody, null, new Vector3(0, 0.3f, 0))
            .Node(PetSpine, PetBody, Vector3.Zero)
            .Node(PetHead, PetSpine, new Vector3(0, 0.22f, 0.05f))
            .Node("head", PetHead, new Vector3(0, 0.3f, 0), bone: false)
            .Node("hit", PetSpine, new Vector3(0, 0.1f, 0), bone: false)
            .Node("root", null, Vector3.Zero, bone: false)
            .Node("FakeShadow", null, new Vector3(0, 0.01f, 0), bone: false)
            .Box(PetSpine, Vector3.Zero, new Vector3(0.4f, 0.36f, 0.46f))
            .Box(PetHead, new Vector3(0, 0.12f, 0.04f), new Vector3(0.3f, 0.26f, 0.28f));
        // The absolute value of the wave lifts the body twice in a loop, by at most 0.12. In
        // "die01" the trunk rolls 90 degrees while its centre sinks from 0.3 to 0.18; its half
        // width of 0.2 then points down, so it comes to lie about on the ground.
        r.Clip("idle01", 2, s => P((PetHead, new Vector3(0, 15 * Wave(s), 0))))
         .Clip("run01", 0.5f, s => P(new Vector3(0, 0.12f * MathF.Abs(Wave(s)), 0), (PetSpine, X(8 * Wave(s)))))
         .Clip("leisure01", 2, s => P((PetHead, Z(25 * Wave(s, 2)))))
         .Clip("die01", 1, s => P(new Vector3(0, -0.12f * s, 0), (PetSpine, Z(90 * s))));
        return r;
    }

    /// <summary>
    /// Ring and crystal are siblings under the base, so each turns without the other, and a root
    /// offset moves both.
    /// </summary>
    public const string TelBase = "Bip001", TelRing = "Bip001 Ring", TelCrystal = "Bip001 Crystal";

    /// <summary>
    /// A teleporter stone about 2.4 units tall: a plinth, a ring turning about it and a crystal on top. "idle01" is
    /// the resting glow, "idle02" the ring spinning while the teleporter can be used, "beCatched" its one-off flare.
    /// </summary>
    public static CharacterRig Teleporter()
    {
        // The ring is two crossed bars on one bone, so a single rotation key turns both. The base
        // box spans 0 to 0.6 and the crystal, centred at 2.0, ends at 2.35.
        var r = new CharacterRig()
            .Node(TelBase, null, new Vector3(0, 0.3f, 0))
            .Node(TelRing, TelBase, new Vector3(0, 0.9f, 0))
            .Node(TelCrystal, TelBase, new Vector3(0, 1.7f, 0))
            .Node("head", TelCrystal, new Vector3(0, 0.5f, 0), bone: false)
            .Node("hit", TelBase, new Vector3(0, 0.9f, 0), bone: false)
            .Node("root", null, Vector3.Zero, bone: false)
            .Node("FakeShadow", null, new Vector3(0, 0.01f, 0), bone: false)
            .Box(TelBase, Vector3.Zero, new Vector3(1.4f, 0.6f, 1.4f))
            .Box(TelRing, Vector3.Zero, new Vector3(1.6f, 0.12f, 0.12f))
            .Box(TelRing, Vector3.Zero, new Vector3(0.12f, 0.12f, 1.6f))
            .Box(TelCrystal, Vector3.Zero, new Vector3(0.35f, 0.7f, 0.35f));
        // In "idle02" the half cycle swings the ring to 180 degrees at 1 s and back to 0 at 2 s,
        // with the crystal going the other way to -90, so the loop closes. "beCatched" takes the
        // ring through a full 360 degrees: its first and last keys show the same orientation, and
        // the turn lives in the keys between, 45 degrees apart at 0.1 s steps.
        r.Clip("idle01", 2, s => P((TelCrystal, new Vector3(0, 10 * Wave(s), 0)), (TelRing, new Vector3(0, 8 * Wave(s), 0))))
         .Clip("idle02", 2, s => P(new Vector3(0, 0.03f * Wave(s), 0), (TelRing, new Vector3(0, 180 * Wave(s, 0.5f), 0)), (TelCrystal, new Vector3(0, -90 * Wave(s, 0.5f), 0))))
         .Clip("beCatched", 0.8f, s => P((TelRing, new Vector3(20 * MathF.Sin(s * MathF.PI), 360 * s, 0)), (TelCrystal, X(15 * MathF.Sin(s * MathF.PI)))));
        return r;
    }
}
