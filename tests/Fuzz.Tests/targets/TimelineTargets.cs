/*
 * Reads each input as a timeline and, if it is accepted, plays it through a new TimelinePlayer on
 * a cut-scene shared by the session. Nothing is asserted about the result: an input fails by
 * making the read, the play or the clean-up throw. Stopping, destroying the player and resetting
 * the time scale keep one input from affecting the next.
 */
using Engine;
using Game.Audio;

namespace Fuzz.Tests.Targets;

/// <summary>Timeline files (".tl") with the cut-scene tracks: read, then played on a small cut-scene for a few frames.</summary>
public sealed class TimelineTargets : IFuzzTargets
{
    private static IEnumerable<byte[]> Corpus() =>
    [
        .. ContentFiles.All(TimelineFile.Extension),
        """{"format":"tl/1","duration":2,"tracks":[{"type":"DialogTrack","clips":[{"start":0,"duration":1,"payload":{"type":"DialogClip","fields":{"dialogId":1,"root":"UI/Dialog"}}}]}]}"""u8.ToArray(),
    ];

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("timeline", Corpus, () =>
        {
            var host = new HeadlessHost();
            CinemaTracks.Register();
            // One small cut-scene for the session; each input gets a director of its own on it.
            var root = new SceneObject("Cinema");
            // The names matter because clips find their objects by path: the written seed's root
            // "UI/Dialog" leads to the Dialog group made here.
            var ui = UiRect.CreateObject("UI", root.Transform);
            UiRect.CreateObject("CurtainTop", ui).Object.Add<UiImage>();
            UiRect.CreateObject("Dialog", ui).Object.Add<UiGroup>();
            UiRect.CreateObject("Title", ui).Object.Add<UiText>();
            return new FuzzSession(input =>
            {
                var asset = TimelineFile.Read("fuzz", input, out _, []);
                if (asset == null) return;
                asset.Duration = Math.Min(asset.Duration, 3);
                var director = root.Add<TimelinePlayer>();
                director.Asset = asset;
                director.Play();
                // Five frames of 0.6 add up to 3, the cap set on Duration above, so a long
                // timeline can still reach its end.
                host.Step(5, 0.6f);
                director.Stop();
                EngineObject.Destroy(director);
                host.Step();
                // The scale is global and a time dilation track may have changed it.
                GameTime.Scale = 1;
            }, host.Dispose);
        })
        {
            TestInputs = 1500,
            MaxLength = 4096,
            Tokens = ["\"DialogTrack\""u8.ToArray(), "\"MovieCurtainTrack\""u8.ToArray(), "\"TimeDilationTrack\""u8.ToArray(), "\"easeIn\":"u8.ToArray(), "1e309"u8.ToArray(), "\"fields\":{}"u8.ToArray()],
        };
    }
}
