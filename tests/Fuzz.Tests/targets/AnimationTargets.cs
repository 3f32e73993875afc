/*
 * Feeds text to AnimatorController.Read and then runs whatever it accepts on an Animator, so
 * faults that show only while a controller is stepped are found as well. One HeadlessHost serves a
 * worker's whole session, while each input builds and destroys its own scene object. Nothing is
 * caught here, so an exception from reading or stepping becomes a finding.
 */
using System.Text;
using Engine;

namespace Fuzz.Tests.Targets;

/// <summary>Animator controllers (".actl"): read, then driven for a few steps with every parameter flipped.</summary>
public sealed class AnimationTargets : IFuzzTargets
{
    /// <summary>
    /// The second seed has two states that lead to each other at exitTime 0, a cycle that stepping
    /// must get out of; the third has no layers at all.
    /// </summary>
    private static readonly string[] Seeds =
    [
        """{"parameters":[{"name":"run01","type":"bool"},{"name":"RunStop","type":"trigger"},{"name":"MoveSpeed","type":"float","default":1}],"layers":[{"name":"Base","defaultState":"idle01","states":[{"name":"idle01","clip":"h.glb#idle"},{"name":"run01","clip":"h.glb#run","speed":1.5,"loop":true},{"name":"run01Stop","clip":"h.glb#stop"}],"transitions":[{"from":"idle01","to":"run01","duration":0.1,"conditions":[{"param":"run01","op":"if"}]},{"from":"run01","to":"run01Stop","conditions":[{"param":"RunStop","op":"if"}]},{"from":"run01Stop","to":"idle01","exitTime":1},{"from":"any","to":"idle01","conditions":[{"param":"MoveSpeed","op":"less","value":0.1}]}]},{"name":"Move","weight":0}]}""",
        """{"layers":[{"states":[{"name":"a"},{"name":"b"}],"transitions":[{"from":"a","to":"b","exitTime":0},{"from":"b","to":"a","exitTime":0}]}]}""",
        """{"parameters":[],"layers":[]}""",
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("animator-controller", () => Seeds.Select(s => Encoding.UTF8.GetBytes(s)), () =>
        {
            var host = new HeadlessHost();
            return new FuzzSession(input =>
            {
                // Malformed UTF-8 is replaced during decoding, so the reader sees only decoded
                // text. A null result counts as a refusal and passes.
                var controller = AnimatorController.Read(Encoding.UTF8.GetString(input));
                if (controller == null) return;
                var obj = new SceneObject("model");
                var a = obj.Add<Animator>();
                // The clip names match the parts after # in the first seed.
                a.Clips.Add(new AnimationClip("idle", 1, true));
                a.Clips.Add(new AnimationClip("run", 0.5f, true));
                a.Clips.Add(new AnimationClip("stop", 0.25f));
                a.Controller = controller;
                // Floats run 0, 1, 2, 0 and so on, and other parameters alternate from true, so
                // the first seed's "less than 0.1" condition holds on steps 0, 3 and 6.
                for (int i = 0; i < 8; i++)
                {
                    foreach (var p in controller.Parameters)
                        if (p.Type == "float") a.Params.Set(p.Name, i % 3);
                        else a.Params.Set(p.Name, i % 2 == 0);
                    a.Step(0.2f);
                }
                // The host outlives this input, so the object is removed before the next one
                // builds its own.
                EngineObject.Destroy(obj);
                host.Step();
            }, host.Dispose);
        })
        {
            TestInputs = 1500,
            MaxLength = 4096,
            Tokens = [.. JsonTargets.JsonTokens, "\"layers\":"u8.ToArray(), "\"states\":"u8.ToArray(), "\"transitions\":"u8.ToArray(),
                "\"conditions\":"u8.ToArray(), "\"exitTime\":"u8.ToArray(), "\"any\""u8.ToArray(), "\"trigger\""u8.ToArray()],
        };
    }
}
