using System.Text.Json.Nodes;
using ContentGen;
using ContentGen.Avatar;
using ContentGen.Characters;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Tools;

[Collection(GlobalStateCollection.Name)]
public sealed class AvatarContentTests : IDisposable
{
    private static readonly Lazy<OutputSet> s_avatar = new(() =>
    {
        var output = new OutputSet();
        new AvatarFamily().Generate(output);
        new CharacterFamily().Generate(output);
        return output;
    });

    private readonly HeadlessHost m_host = new();

    public void Dispose()
    {
        ViewEntity.ResetAppearanceSourcesForTests();
        m_host.Dispose();
    }

    private static string Content => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    private static IReadOnlyDictionary<string, byte[]> Files => s_avatar.Value.Files;

    private static Model LoadModel(string path)
    {
        var data = ModelFile.Decode(path, Files[path], out var why);
        Assert.True(data != null, why);
        return new Model(data);
    }

    [Fact]
    public void TheCommittedAvatarContentIsWhatTheFamilyGeneratesByteForByte()
    {
        var output = new OutputSet();
        new AvatarFamily().Generate(output);
        var differing = output.Files
            .Where(f => !File.Exists(Path.Combine(Content, f.Key)) || !File.ReadAllBytes(Path.Combine(Content, f.Key)).AsSpan().SequenceEqual(f.Value))
            .Select(f => f.Key).ToList();
        Assert.True(differing.Count == 0, "regenerate with `dotnet run --project tools/ContentGen -- avatar`; differing: " + string.Join(", ", differing));
    }

    // The unshaped look of the sample roles asks for the default parts where the role rows put them, and every
    // one of those files is generated.
    [Fact]
    public void TheDefaultPartsOfTheSampleRoleAreWhereTheRoleRowSendsTheRequests()
    {
        var requests = new List<string>();
        ViewEntity.AppearanceLoader = (_, path, _, _) => requests.Add(path);
        ViewEntity.RoleRows = id => id == 11 ? new character_roleData { m_Id = 11, m_charID = 1, m_resourcePath = AvatarFamily.RolePath } : null;
        var view = new SceneObject("avatar").Add<ViewAvatar>();
        view.LoadAppearance(11u, new APPEARANCE_INFO(), false);
        Assert.Equal(4, requests.Count);
        Assert.All(requests, p => Assert.True(Files.ContainsKey(p), p + " is not generated"));
        Assert.All(requests, p => Assert.True(Files.ContainsKey(p[..^".tmpl".Length] + "_hd.tmpl"), p + " has no high-detail variant"));
    }

    // A part keeps no bones of its own once worn: each of its meshes is bound to the humanoid's bone of the same
    // sibling path, which is the bone of the same name because the part repeats the humanoid's skeleton.
    [Theory]
    [InlineData("face/face01")]
    [InlineData("hair/hair01_hd")]
    [InlineData("t01/t01_body")]
    [InlineData("t01/t01_weapon_hd")]
    public void EachPartBindsToTheHumanoidsBonesOfTheSameName(string part)
    {
        string folder = part.StartsWith("t01/", StringComparison.Ordinal) ? AvatarFamily.RolePath : AvatarFamily.NamedFolder;
        var view = new SceneObject("avatar").Add<ViewAvatar>();
        LoadModel(CharacterFamily.Folder + "humanoid/humanoid.glb").BuildInto(view.Transform, null);
        var worn = new SceneObject("part", view.Transform);
        LoadModel(folder + part + ".glb").BuildInto(worn.Transform, null);
        var skin = new List<SkinnedMeshRenderer>();
        worn.FindAllInTree(skin);
        var names = skin[0].Bones.Select(b => b.Name).ToArray();

        view.SetReplacedParts(worn);

        Assert.Null(worn.Transform.FindPath("Bip001"));
        var bound = Assert.Single(skin).Bones;
        Assert.Equal(names, bound.Select(b => b.Name));
        Assert.All(bound, b => Assert.True(ReferenceEquals(view.Transform.FindPath("Bip001"), b) || b.IsChildOf(view.Transform.FindPath("Bip001")!)));
    }

    // The rider's seat is found on a built mount, and its controller holds the mount-up clips for both riders and the run.
    [Fact]
    public void TheMountSeatsItsRiderAndPlaysItsRideStates()
    {
        var mount = new SceneObject("mount");
        LoadModel(AvatarFamily.MountFolder + "mount01.glb").BuildInto(mount.Transform, null);
        var seat = RideModelController.GetPlayerRoot(mount.Transform);
        Assert.NotNull(seat);
        Assert.Equal(RideModelController.OnRidePointName, seat!.Parent!.Name);
        var controller = AnimatorController.Read(System.Text.Encoding.UTF8.GetString(Files[AvatarFamily.MountFolder + "mount01.actl"]))!;
        Assert.Subset(controller.Layers[0].States.Select(s => s.Name).ToHashSet(), new HashSet<string> { "onRideMale", "onRideFemale", "Moving", "idle01" });
    }

    // The charged skill runs start, loop and end with their effect behaviours, the start shakes the camera, and
    // the dash moves by its own motion; every effect a behaviour names is generated.
    [Theory]
    [InlineData(SkillStates.Start, new[] { "AnimatorStateBehaviour", "AnimatorStateBehaviourOfShakeCamera" })]
    [InlineData(SkillStates.Loop, new[] { "AnimatorStateBehaviour" })]
    [InlineData(SkillStates.End, new[] { "AnimatorStateBehaviour" })]
    [InlineData(SkillStates.Dash, new[] { "AnimatorStateBehaviour", "AnimatorRootMotion" })]
    public void TheHumanoidsSkillStatesCarryTheirBehaviours(string state, string[] types)
    {
        var root = JsonNode.Parse(Files[CharacterFamily.Folder + "humanoid/humanoid.actl"])!;
        var node = root["layers"]![0]!["states"]!.AsArray().Single(s => (string?)s!["name"] == state)!;
        var behaviours = node["behaviours"]!.AsArray();
        Assert.Equal(types, behaviours.Select(b => (string)b!["type"]!));
        foreach (var b in behaviours)
        {
            foreach (var owner in b!["fxDatalist"]?.AsArray() ?? [])
                foreach (var fx in owner!["fxGenerateList"]!.AsArray())
                    Assert.True(Files.ContainsKey((string)fx!["respath"]!), (string?)fx["respath"]);
            foreach (var data in b["shakeDatalist"]?.AsArray() ?? [])
                foreach (var shake in data!["shakeList"]!.AsArray())
                    Assert.True(File.Exists(Path.Combine(Content, (string)shake!["respath"]!)), (string?)shake["respath"]);
        }
    }

    // The animator makes every behaviour the generator wrote, each with the settings it was given: a field the
    // makers do not know by that name would leave the behaviour at its defaults.
    [Fact]
    public void TheAnimatorMakesEveryBehaviourOfTheHumanoidsController()
    {
        var text = System.Text.Encoding.UTF8.GetString(Files[CharacterFamily.Folder + "humanoid/humanoid.actl"]);
        using var log = m_host.LogCapture;
        var animator = new SceneObject("humanoid").Add<Animator>();
        animator.Controller = AnimatorController.Read(text)!;
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("behaviour") || e.Message.Contains("settings"));

        var written = JsonNode.Parse(text)!["layers"]![0]!["states"]!.AsArray().Sum(st => st!["behaviours"]?.AsArray().Count ?? 0);
        var fx = animator.BehavioursOf<AnimatorStateBehaviour>();
        var shakes = animator.BehavioursOf<Game.Cameras.AnimatorStateBehaviourOfShakeCamera>();
        var motion = animator.BehavioursOf<AnimatorRootMotion>();
        var sounds = animator.BehavioursOf<Game.Audio.FmodStateBehaviour>();
        Assert.Equal(written, fx.Length + shakes.Length + motion.Length + sounds.Length);
        Assert.All(fx, b => Assert.True(b.destroyFxWhenBreak && b.fxDatalist![0].fxGenerateList.Count == 1, b.stateName));
        var shake = Assert.Single(shakes);
        Assert.Equal((SkillStates.Start, SkillStates.ChargeShake, 0.1f, 0.4f),
            (shake.stateName, shake.shakeDatalist[0].shakeList[0].respath, shake.shakeDatalist[0].shakeList[0].startTime, shake.shakeDatalist[0].shakeList[0].endTime));
        Assert.Equal(SkillStates.Dash, Assert.Single(motion).stateName);
        // Both runs step twice a loop, a quarter and three quarters into their clips, and play no other sound.
        Assert.Equal([("run01", 0.2f, 0.6f), ("run02", 0.15f, 0.45f)],
            sounds.Select(b => (b.stateName, b.dataList.Single().footstep1, b.dataList.Single().footstep2)).OrderBy(b => b.stateName));
        Assert.All(sounds, b => Assert.Empty(b.dataList.Single().fmodDataList));
    }
}
