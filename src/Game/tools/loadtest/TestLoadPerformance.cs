/*
 * Draws its buttons and handles their results in the same update. Immediate loads are instantiated
 * on the spot, while background ones wait in _resourceRequests or _abRequest until a later part of
 * an update finds them done. Both ways end in Make, which creates the object and counts it.
 */
using Engine;

namespace Game.Tools;

/// <summary>The load-speed test: four buttons load an asset ten times at once or in the background, or a bundle's main asset.</summary>
public sealed class TestLoadPerformance : Behaviour
{
    public float _btnHeight = 50;
    public string _resPath = TestAB.GrassTemplate;
    public string _abPath = "";
    private readonly HashSet<AssetRequest<ObjectTemplate>> _resourceRequests = new();
    private readonly List<AssetRequest<ObjectTemplate>> _removeList = new();
    /// <summary>
    /// Holds one request at a time; another click replaces it, and only the latest is polled.
    /// </summary>
    private PackRequest? _abRequest;
    private int m_instances;

    /// <summary>The instances made so far (ours, for tests and the screen).</summary>
    public int Instances => m_instances;

    public int Pending => _resourceRequests.Count;

    protected override void OnUpdate()
    {
        if (ImmediateGui.Button(new Rect(0, 0, 100, 50), "SyncLoad"))
        {
            for (int i = 0; i < 10; i++)
                if (Assets.Load<ObjectTemplate>(_resPath) is { } t) Make(t);
        }
        if (ImmediateGui.Button(new Rect(0, _btnHeight, 100, 50), "AsyncLoad"))
        {
            for (int i = 0; i < 10; i++) _resourceRequests.Add(Assets.LoadAsync<ObjectTemplate>(_resPath));
        }
        if (ImmediateGui.Button(new Rect(0, 2 * _btnHeight, 100, 50), "ABLoad"))
        {
            if (Pack.OpenFromFile(_abPath) is { } pack) MakeMain(pack);
            else Log.Warning($"load test: no bundle at \"{_abPath}\"");
        }
        if (ImmediateGui.Button(new Rect(0, 3 * _btnHeight, 100, 50), "ABAsyncLoad")) _abRequest = Pack.OpenFromFileAsync(_abPath);
        // Drawn before finished requests are collected, so their effect on the counts shows from
        // the next update.
        ImmediateGui.Label(new Rect(200, 8, 400, 24), $"instances: {m_instances}  pending: {_resourceRequests.Count}");

        foreach (var r in _resourceRequests)
            if (r.IsDone) _removeList.Add(r);
        // Finished requests are gathered first so that the set is not changed while it is being
        // enumerated. One without an asset leaves the set but makes no instance.
        foreach (var r in _removeList)
        {
            _resourceRequests.Remove(r);
            if (r.Asset is { } t) Make(t);
        }
        // Without this, the same finished requests would be instantiated again on every update.
        _removeList.Clear();
        if (_abRequest is { IsDone: true } ab)
        {
            if (ab.Pack is { } pack) MakeMain(pack);
            _abRequest = null;
        }
    }

    private void Make(ObjectTemplate t)
    {
        SceneObject.Instantiate(t);
        m_instances++;
    }

    private void MakeMain(Pack pack)
    {
        // The first listed name is taken as the main asset; an empty bundle makes nothing.
        if (pack.AssetNames.Count > 0 && pack.LoadAsset<ObjectTemplate>(pack.AssetNames[0]) is { } t) Make(t);
    }
}
