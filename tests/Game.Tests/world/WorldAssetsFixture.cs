using Engine;
using Game.Resources;
using Game.World;

namespace Game.Tests.World;

/// <summary>The world's asset loads answered by the test: synchronous ones from a table, asynchronous ones held until completed.</summary>
internal sealed class WorldAssetsFixture : IDisposable
{
    public readonly Dictionary<string, EngineObject> Sync = new();
    public readonly List<(string path, AsyncLoadResult result, AsyncLoadCallback? done)> Pending = new();
    public readonly List<string> Unloaded = new();

    public WorldAssetsFixture()
    {
        WorldAssets.LoadSync = (path, _) => Sync.GetValueOrDefault(path);
        WorldAssets.LoadAsync = (path, _, done) =>
        {
            var r = new AsyncLoadResult { m_strAssetName = path };
            Pending.Add((path, r, done));
            return r;
        };
        WorldAssets.Unload = (path, _) => Unloaded.Add(path);
    }

    /// <summary>Completes every held load with what <paramref name="asset"/> gives for its path (null: missing).</summary>
    public void CompleteAll(Func<string, object?> asset)
    {
        var now = Pending.ToList();
        Pending.Clear();
        foreach (var (path, r, done) in now)
        {
            r.m_oAssetObject = asset(path);
            r.m_bIsDone = true;
            done?.Invoke(r, path);
        }
    }

    public void Dispose() => WorldAssets.ResetForTests();
}
