using System.Runtime.CompilerServices;
using Raylib_cs;

namespace Engine.Desktop;

// A scene camera whose target the interface shows whole over the whole window, as the first thing the interface
// draws: the image effects' passes write opaque pixels, so that image covers whatever the window held before it.
// When the camera is the frame's last with a target and its last pass is one of ours, that pass draws straight
// into the window, the interface leaves the image out, and the cameras that draw into the window (whose pixels it
// would cover) are not drawn. The window gets the same pixels one full-screen pass sooner.
//
// The target itself is then not written: it keeps an older frame. Nothing else is to read it meanwhile, so anything
// that does (a material, another interface image, a pass, a read-back or a copy) ends this for that texture, and
// its camera draws into it again from then on.
internal static partial class SceneDrawer
{
    // The target this frame's last camera may show straight, chosen as the frame's cameras begin; null: none.
    private static Engine.RenderTexture? s_straightCandidate;

    // The target whose pixels went into the window instead of into itself the last time its camera drew.
    private static Engine.RenderTexture? s_staleTarget;

    private static Engine.RenderTexture? s_loggedStraight;

    // Targets found read elsewhere: never shown straight again.
    private static readonly ConditionalWeakTable<Engine.RenderTexture, object> s_readElsewhere = new();

    /// <summary>The target this frame's last camera drew straight into the window: the interface leaves out its image of it.</summary>
    internal static Engine.RenderTexture? ShownStraight { get; private set; }

    private static void ChooseStraight(IReadOnlyList<Camera> cameras, RenderWorld world, EngineContext ctx)
    {
        ShownStraight = null;
        s_straightCandidate = null;
        var batches = UiSystem.Of(ctx).Batches;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // The interface's pixels must be the window's, and its first batch the whole target.
        if (batches.Count == 0 || w != ScreenWidth || h != ScreenHeight || !batches[0].ShowsWholeTarget(w, h)) return;
        var target = batches[0].Target!;
        if (s_readElsewhere.TryGetValue(target, out _)) return;
        // Every batch an overlay, drawn after the cameras in list order: none is drawn under the image.
        for (int i = 0; i < batches.Count; i++)
            if (batches[i].Camera != null || i > 0 && ReferenceEquals(batches[i].Target, target)) return;
        Camera? last = null;
        for (int c = 0; c < cameras.Count; c++)
        {
            if (Alive.Of(cameras[c].TargetTexture)) last = cameras[c];
            // A camera drawing into the window would be left out: only one whose buffers do no more than that.
            else if (HasCommands(cameras[c])) return;
        }
        foreach (var cam in world.OnDemand)
            if (Alive.Of(cam) && !Alive.Of(cam.TargetTexture) && HasCommands(cam)) return;
        if (last != null && ReferenceEquals(last.TargetTexture, target) && HasCommands(last)) s_straightCandidate = target;
    }

    /// <summary>
    /// Called wherever a render texture is about to be read: a target whose last image went straight into the
    /// window is read elsewhere, so it is not shown straight again. False when the pixels it holds are stale.
    /// </summary>
    internal static bool ReadingTarget(Engine.RenderTexture? rt)
    {
        if (rt is null || !ReferenceEquals(rt, s_staleTarget)) return true;
        if (s_readElsewhere.TryAdd(rt, s_readElsewhere))
            Log.Info($"render: {rt.Name} is read besides the interface's image of it; its camera draws into it again from the next frame");
        return false;
    }

    /// <summary>The GPU target of a render texture about to be sampled, as <see cref="ReadingTarget"/> is told.</summary>
    internal static bool TryReadTarget(Engine.RenderTexture rt, out RenderTexture2D gpu)
    {
        if (!GpuResources.TryTarget(rt, out gpu)) return false;
        ReadingTarget(rt);
        return true;
    }

    // After a camera with a target drew: its target is stale when its last pass went straight into the window.
    private static void TargetDrawn(Engine.RenderTexture target, bool straight)
    {
        if (straight)
        {
            if (!ReferenceEquals(target, s_loggedStraight)) Log.Info($"render: the last image effect of {target.Name}'s camera draws straight into the window");
            s_loggedStraight = target;
            ShownStraight = target;
            s_staleTarget = target;
        }
        else if (ReferenceEquals(target, s_staleTarget)) s_staleTarget = null;
    }
}
