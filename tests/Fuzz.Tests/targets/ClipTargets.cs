/*
 * Feeds arbitrary bytes to ClipFile.Read and, when a clip comes back, plays it on a throwaway rig,
 * so that curves and events are exercised as well as parsing. Shake builds the seed clips that
 * Corpus serialises, and Targets pairs this corpus with a session. The session keeps one
 * HeadlessHost for its inputs and disposes it at the end, so each input has to remove the objects
 * it made.
 */
using System.Text;
using Engine;

namespace Fuzz.Tests.Targets;

/// <summary>Curve clips (".clip"): read, then played on a small rig for a few frames with their events raised.</summary>
public sealed class ClipTargets : IFuzzTargets
{
    private static byte[] Shake(float length, bool loop) => ClipFile.Write(new AnimationClip("shake", length, loop)
    {
        Curves =
        [
            new ClipCurve("", ClipProperty.Position, 0, [new(0, 0, 0, 3), new(length / 2, 0.2f, 0, 0), new(length, 0, -3, 0)]),
            new ClipCurve("Camera", ClipProperty.Euler, 2, [new(0, 0, 0, 0), new(length, 4, 0, 0)]),
            new ClipCurve("Camera", ClipProperty.Scale, 1, [new(0, 1, 0, 0)]),
        ],
        Events = [new ClipEvent(length / 2, "Hit", "1")],
    });

    // Clips are engine objects, so the writer needs a host of its own.
    private static IEnumerable<byte[]> Corpus()
    {
        using var host = new HeadlessHost();
        return [Shake(0.4f, true), Shake(1, false), "{\"length\":0}"u8.ToArray()];
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("clip", Corpus, () =>
        {
            var host = new HeadlessHost();
            return new FuzzSession(input =>
            {
                var clip = ClipFile.Read("fuzz", input, out _);
                if (clip == null) return;
                var obj = new SceneObject("ShakeNode");
                // The child carries the name that Shake's curves use as their path, so mutated
                // seeds still find a node to move.
                new SceneObject("Camera").Transform.SetParent(obj.Transform, false);
                var player = obj.Add<ClipPlayer>();
                player.Loop = clip.Loops;
                // An empty handler gives raised events a subscriber to call.
                player.EventReached += (_, _) => { };
                player.AddClip(clip, clip.Name);
                player.Play(clip.Name);
                player.Sample();
                host.Step(6, 0.25f);
                EngineObject.Destroy(obj);
                host.Step();
            }, host.Dispose);
        })
        {
            TestInputs = 1500,
            MaxLength = 2048,
            Tokens = ["\"localPosition.x\""u8.ToArray(), "\"localEulerAngles.z\""u8.ToArray(), "1e39"u8.ToArray(), "[0,1,2,3]"u8.ToArray(), "\"loop\":true"u8.ToArray()],
        };
    }
}
