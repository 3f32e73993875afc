using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace ContentGen.Characters;

/// <summary>
/// The sample characters: per kind a skinned ".glb" model with its clips, an animator controller (".actl") with
/// the states the character states play, a material and the template the views are made from.
/// </summary>
public sealed class CharacterFamily : IContentFamily
{
    public const string Folder = "Assets/Res/art/characters/";

    public string Name => "characters";

    public static string TemplatePath(string kind) => $"{Folder}{kind}/{kind}.tmpl";

    public static readonly (string kind, Func<CharacterRig> rig, string color)[] Kinds =
    [
        ("humanoid", CharacterKinds.Humanoid, "#3F6FB5FF"),
        ("monster", CharacterKinds.Monster, "#8A5A3CFF"),
        ("pet", CharacterKinds.Pet, "#E0B040FF"),
        ("teleporter", CharacterKinds.Teleporter, "#60C8E0FF"),
    ];

    public void Generate(OutputSet output)
    {
        foreach (var (kind, rig, color) in Kinds)
        {
            var model = Levels(kind, rig().Build(kind));
            string dir = Folder + kind + "/";
            output.Add(dir + kind + ".glb", ModelFileWriter.Write(model));
            output.AddText(dir + kind + ".actl", Controller(kind, model.Clips.Select(c => c.Name).ToArray()));
            output.AddText(dir + kind + ".mat", MaterialText(kind, color));
            output.AddText(dir + kind + ".tmpl", Template(kind, dir, model));
        }
    }

    // The monster's material has the character outline pass: a dark shell the performance level switches on.
    public static string MaterialText(string kind, string color) => kind == "monster"
        ? $$$"""{"format":"mat/1","shader":"Rovask/CharacterShader","floats":{"_OutlineEffect":1,"_OutlineWidth":0.03},"colors":{"_Color":"{{{color}}}","_OutlineColor":"#1A0F08FF"}}""" + "\n"
        : $$$"""{"format":"mat/1","shader":"Scene/Lit","colors":{"_Color":"{{{color}}}"}}""" + "\n";

    // States the character states wait on: the run bools, "RunStop" into the stop clip and back to idle at its
    // end, and the one-off clips returning to idle once played (death stays on its last pose).
    private static readonly string[] OneOff = ["run01Stop", "hurt01", "die01", "birth", "atk01", "leisure01", "beCatched"];

    public static string Controller(string kind, string[] clips)
    {
        var states = new JsonArray();
        foreach (var c in clips)
        {
            var state = new JsonObject { ["name"] = c, ["clip"] = $"{kind}.glb#{c}", ["loop"] = Array.IndexOf(OneOff, c) < 0 && !Avatar.SkillStates.IsOneOff(c) };
            if (kind == "humanoid" && Avatar.SkillStates.Behaviours(c) is { } behaviours) state["behaviours"] = behaviours;
            states.Add(state);
        }
        var transitions = new JsonArray();
        JsonObject T(string from, string to, float duration, float? exit, params (string param, string op)[] conditions)
        {
            var t = new JsonObject { ["from"] = from, ["to"] = to, ["duration"] = duration };
            if (exit is { } e) t["exitTime"] = e;
            var cs = new JsonArray();
            foreach (var (p, op) in conditions) cs.Add(new JsonObject { ["param"] = p, ["op"] = op });
            t["conditions"] = cs;
            return t;
        }
        bool has(string c) => Array.IndexOf(clips, c) >= 0;
        if (has("run01")) transitions.Add(T("any", "run01", 0.05f, null, ("run01", "if")));
        if (has("run02")) transitions.Add(T("any", "run02", 0.05f, null, ("run02", "if")));
        if (has("run01Stop")) transitions.Add(T("run01", "run01Stop", 0.05f, null, ("RunStop", "if")));
        foreach (var c in OneOff)
            if (c != "die01" && has(c)) transitions.Add(T(c, "idle01", 0.1f, 1));
        Avatar.SkillStates.AddTransitions(clips, (from, to, exit) => transitions.Add(T(from, to, 0.1f, exit)));
        var root = new JsonObject
        {
            ["parameters"] = new JsonArray(
                new JsonObject { ["name"] = "run01", ["type"] = "bool" },
                new JsonObject { ["name"] = "run02", ["type"] = "bool" },
                new JsonObject { ["name"] = "RunStop", ["type"] = "bool" }),
            ["layers"] = new JsonArray(
                new JsonObject { ["name"] = "Base", ["defaultState"] = "idle01", ["states"] = states, ["transitions"] = transitions },
                new JsonObject { ["name"] = "Move", ["weight"] = 0 },
                new JsonObject { ["name"] = "Action", ["weight"] = 0 },
                new JsonObject { ["name"] = "NoMask", ["weight"] = 0 }),
        };
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    /// <summary>
    /// The humanoid ships its far level (the same skeleton's 72 triangles) under "lod1" beside its body under "lod0";
    /// the other kinds are small enough to draw whole.
    /// </summary>
    public static ModelData Levels(string kind, ModelData model) =>
        kind == "humanoid" ? LodLevels.With(model, _ => CharacterKinds.HumanoidFar().Build(kind).Nodes.Single(n => n.Mesh != null).Mesh!) : model;

    private static JsonArray Components(JsonObject body, ModelData model)
    {
        var components = new JsonArray(body);
        if (model.Nodes.Any(n => n.Name == LodLevels.Near)) components.Add(LodLevels.Group(model));
        return components;
    }

    private static string Template(string kind, string dir, ModelData model)
    {
        var body = new JsonObject
        {
            ["m_model"] = new JsonObject { ["asset"] = dir + kind + ".glb" },
            ["m_controller"] = new JsonObject { ["asset"] = dir + kind + ".actl" },
            ["m_material"] = new JsonObject { ["asset"] = dir + kind + ".mat" },
        };
        var root = new JsonObject
        {
            ["format"] = "tmpl/1",
            ["root"] = new JsonObject { ["name"] = kind, ["components"] = Components(new JsonObject { ["type"] = "ModelBody", ["fields"] = body }, model) },
        };
        return root.ToJsonString() + "\n";
    }
}
