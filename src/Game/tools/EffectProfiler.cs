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

    private IEnumerator Play(List<string> pathes, float delay)
    {
        var player = ViewEntityManager.Instance?.Player;
        if (!EngineObject.IsAlive(player)) yield break;
        var camera = player.Object.Get<RPGCamera>();
        if (EngineObject.IsAlive(camera)) GMSceneObjectSwither.SetDesiredDistance(camera, 13f);

        foreach (var r in SceneObject.FindAllOfType<Renderer>()) r.Enabled = false;
        foreach (var c in SceneObject.FindAllOfType<Canvas>())
            if (c.Object.Name != "SceneCanvas") c.Enabled = false;
        foreach (var v in SceneObject.FindAllOfType<ViewAvatar>()) v.Enabled = false;

        if (m_infoText == null || !EngineObject.IsAlive(m_infoText))
        {
            var holder = new SceneObject("GMPlayAllEffect");
            holder.Add<Canvas>().RenderMode = CanvasRenderMode.ScreenOverlay;
            var source = UIManager.Singleton()?.Canvas?.Object.FindInTree<UiText>();
            m_infoText = source != null
                ? MyUtils.Instantiate(source.Object, holder.Transform).Get<UiText>()
                : new SceneObject("Info", holder.Transform).Add<UiText>();
            if (m_infoText != null)
            {
                m_infoText.FontSize = 300;
                m_infoText.Color = Color.Red;
            }
        }

        var parent = player.Transform;
        if (delay > float.Epsilon) yield return Wait.Seconds(delay);
        for (int i = 0; i < pathes.Count; i++)
        {
            if (ResLoad.LoadResources(pathes[i], typeof(ObjectTemplate)) is not ObjectTemplate template) continue;
            m_curGo = SceneObject.Instantiate(template, parent);
            if (MainCamera.Instance is { } cam) cam.Transform.LookAt(template.Root.Position);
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
