using ContentGen;
using Engine;
using Game.Tests.Ui;

namespace Game.Tests.Audio;

/// <summary>
/// The committed sound banks and clips are what the generator makes; every bank reads, every clip it names
/// decodes, and every event path the sound tables name is in a bank of the folders the client loads.
/// </summary>
public sealed class SoundContentTests
{
    [Fact]
    public void TheCommittedBanksAreWhatTheGeneratorMakesAndEveryClipDecodes()
    {
        var output = new OutputSet();
        Families.Find("sound")!.Generate(output);
        var events = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (path, bytes) in output.Files)
        {
            var committed = Path.Combine(UiContentTests.Content(), path);
            Assert.True(File.Exists(committed), $"{path} is not committed; run `dotnet run --project tools/ContentGen -- sound`");
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(committed)), $"{path} differs from what the generator makes; regenerate it");
            if (!path.EndsWith(".bank", StringComparison.Ordinal)) continue;
            var bank = SoundBank.Parse(path, bytes);
            foreach (var e in bank.Events)
            {
                events.Add(e.Path);
                foreach (var clip in e.ClipPaths)
                {
                    string clipPath = Path.GetDirectoryName(path)!.Replace('\\', '/') + "/" + clip;
                    Assert.True(output.Files.ContainsKey(clipPath), $"{e.Path} names {clipPath}, which is not generated");
                    Assert.True(AudioClip.Load(clip, output.Files[clipPath]).Length > 0.03);
                }
            }
        }
        Assert.Contains("fmod/common/MasterBank.bank", output.Files.Keys);
        Assert.Contains("fmod/common/MasterBank.strings.bank", output.Files.Keys);
        foreach (var path in new[] { "event:/Music/Login", "event:/Music/World", "event:/Music/WorldEast", "event:/Character/Footstep", "event:/UI/Click",
                     "event:/Dialog/Line01", "event:/Dialog/Line01_en", "snapshot:/GodScene" })
            Assert.Contains(path, events);
    }
}
