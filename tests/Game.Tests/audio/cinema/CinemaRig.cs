using Engine;
using Game.Core;

namespace Game.Tests.Audio.Cinema;

/// <summary>A headless cut-scene: a director on "Cinema" with its tracks, and a record of the bus events the tracks send.</summary>
internal sealed class CinemaRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly SceneObject Root = new("Cinema");
    public readonly TimelinePlayer Director;
    public readonly TimelineAsset Asset;
    public readonly List<(EventDef id, object[] args)> Events = new();

    public CinemaRig(double duration)
    {
        Asset = new TimelineAsset { Duration = duration };
        Director = Root.Add<TimelinePlayer>();
        Director.Asset = Asset;
        foreach (var id in new[] { EventDef.EVENT_STORY_DIALOG, EventDef.EVENT_ANIMATION_SET_ALPHA, EventDef.EVENT_ANIMATION_DIALOG_PAUSE, EventDef.EVENT_STORY_CAMERA_MASK_CHANGED })
            EventMgr.Instance.RegistListener(id, args => Events.Add((id, args)));
    }

    /// <summary>An object at a path under the director's object ("Actors/Hero" makes both).</summary>
    public SceneObject Child(string path)
    {
        var parent = Root.Transform;
        SceneObject? o = null;
        foreach (var name in path.Split('/'))
        {
            o = parent.FindPath(name)?.Object;
            if (o == null)
            {
                o = new SceneObject(name);
                o.Transform.SetParent(parent, false);
            }
            parent = o.Transform;
        }
        return o!;
    }

    public T Child<T>(string name) where T : Component, new() => Child(name).Add<T>();

    /// <summary>Evaluates the graph at a time, as a frame of the director would.</summary>
    public void At(double time)
    {
        Director.Time = time;
        Director.Evaluate();
    }

    public List<EventDef> Ids() => Events.Select(e => e.id).ToList();

    public void Dispose()
    {
        Director.Stop();
        Host.Dispose();
        GlobalState.ResetAll();
    }
}
