using System.Collections;
using Engine;
using Game.Cameras;
using Game.Entity;
using Game.Resources;
using Game.Ui;
using Game.Util;

namespace Game.Tools;

/// <summary>The effect showcase: hides the scene and plays the effects one after the other on the player, five seconds each.</summary>
public sealed class EffectProfiler : TMonoSingleton<EffectProfiler>
{
    private UiText? m_infoText;
    private SceneObject? m_curGo;
    private Routine? m_routine;

    /// <summary>The text that shows the number of the effect on show (ours, for tests).</summary>
    public string? InfoText => m_infoText?.Text;

    public static void PlayAllEffect(List<string>? pathes, float delay)
    {
        if (pathes == null) return;
        var profiler = Instance;
        if (!EngineObject.IsAlive(profiler)) profiler = new SceneObject("EffectProfiler").Add<EffectProfiler>();
        profiler.StartPlay(pathes, delay);
    }

    public void StartPlay(List<string> pathes, float delay)
    {
        if (EngineObject.IsAlive(m_curGo)) EngineObject.Destroy(m_curGo);
        m_curGo = null;
        if (m_routine != null) StopRoutine(m_routine);
        m_routine = StartRoutine(Play(pathes, delay));
    }

    // The scene's own picture reaches the screen through the dynamic resolution's canvas: that one is the scene
    // canvas here, and it stays on so that the effects can be seen.
    private static bool ShowsTheScene(Canvas c)
    {
        foreach (var d in SceneObject.FindAllOfType<Game.Render.DynamicResolution>())
            if (EngineObject.IsAlive(d.rt2D) && d.rt2D.Object == c.Object) return true;
        return false;
    }

    private IEnumerator Play(List<string> pathes, float delay)
    {
        var player = ViewEntityManager.Instance?.Player;
        if (!EngineObject.IsAlive(player)) yield break;
        var camera = player.Object.Get<RPGCamera>();
        if (EngineObject.IsAlive(camera)) GMSceneObjectSwither.SetDesiredDistance(camera, 13f);

        foreach (var r in SceneObject.FindAllOfType<Renderer>()) r.Enabled = false;
        foreach (var c in SceneObject.FindAllOfType<Canvas>())
            if (c.Object.Name != "SceneCanvas" && !ShowsTheScene(c)) c.Enabled = false;
        foreach (var v in SceneObject.FindAllOfType<ViewAvatar>()) v.Enabled = false;

        if (m_infoText == null || !EngineObject.IsAlive(m_infoText))
        {
            var holder = UiRect.CreateObject("GMPlayAllEffect", null).Object;
            holder.Add<Canvas>().RenderMode = CanvasRenderMode.ScreenOverlay;
            var source = UIManager.Singleton()?.Canvas?.Object.FindInTree<UiText>();
            m_infoText = source != null
                ? MyUtils.Instantiate(source.Object, holder.Transform).Get<UiText>()
                : new SceneObject("Info", holder.Transform).Add<UiText>();
            if (m_infoText != null)
            {
                m_infoText.FontSize = 300;
                m_infoText.Color = Color.Red;
                // The copied label keeps its own small box, which would clip digits this size: they stand in the
                // middle of the screen instead.
                if (m_infoText.Transform is UiRect rect)
                {
                    rect.AnchorMin = rect.AnchorMax = rect.Pivot = new System.Numerics.Vector2(0.5f, 0.5f);
                    rect.SizeDelta = new System.Numerics.Vector2(900, 400);
                    rect.AnchoredPosition = System.Numerics.Vector2.Zero;
                }
                m_infoText.Alignment = TextAnchor.MiddleCenter;
            }
        }

        var parent = player.Transform;
        if (delay > float.Epsilon) yield return Wait.Seconds(delay);
        for (int i = 0; i < pathes.Count; i++)
        {
            if (ResLoad.LoadResources(pathes[i], typeof(ObjectTemplate)) is not ObjectTemplate template) continue;
            m_curGo = SceneObject.Instantiate(template, parent);
            // The camera turns to the effect where it now plays (the template's own root position is where it was
            // authored, not where the player stands).
            if (MainCamera.Instance is { } cam) cam.Transform.LookAt(m_curGo.Transform.Position);
            if (m_infoText != null) m_infoText.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            Log.Info($"effect showcase: effect {i + 1} of {pathes.Count}, {pathes[i]}");
            yield return Wait.Seconds(5);
            if (EngineObject.IsAlive(m_curGo)) EngineObject.Destroy(m_curGo);
            m_curGo = null;
            yield return null;
        }
        if (m_infoText != null) m_infoText.Text = "The End";
        Log.Info("effect showcase: the end");
        yield return null;
        m_routine = null;
    }
}
