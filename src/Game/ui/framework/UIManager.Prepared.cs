using System.Collections;
using System.Diagnostics;
using Engine;
using Game.Core;
using Game.Resources;

namespace Game.Ui;

// Panels built ahead of their first showing: the instance waits, inactive, under a hidden holder until it is shown.
public sealed partial class UIManager
{
    /// <summary>What the preparation of a panel built ahead may take of one frame, in milliseconds.</summary>
    public const double PrepareBudgetMs = 5;

    // How long a panel built ahead waits for its pictures' decoding on workers before its build.
    private const int MaxTextureWaitFrames = 120;

    private readonly Dictionary<string, (ObjectTemplate template, TemplateBuild build)> m_preparedUI = new(StringComparer.Ordinal);
    private SceneObject? m_preparedHolder;

    /// <summary>
    /// Our own: builds the named panel's instance ahead of its showing (behind a loading panel), under an inactive
    /// holder, so that the showing only moves it under the UI root; its components wake and its script runs then,
    /// as for a panel built there. False when the panel has no node or template, is open, or is built already.
    /// </summary>
    public bool PrepareUI(string name) => BeginPrepared(name)?.Finish() != null;

    /// <summary>
    /// Our own: <see cref="PrepareUI"/> with the build spread over frames, then what its components can prepare
    /// before they wake (see <see cref="IPrepareAhead"/>), in the frames after, at most <see cref="PrepareBudgetMs"/>
    /// of each. A showing before the end finishes the build at once and takes the instance as it is, and its waking
    /// does what was not prepared, as for a panel built at its showing.
    /// </summary>
    public IEnumerator PrepareUIInFrames(string name)
    {
        if (PreparableTemplate(name) is not { } template) yield break;
        // The pictures the panel names are decoded on workers first; a load that has not ended after a while is
        // left to the build, which then decodes the picture itself.
        var textures = Assets.LoadTexturesAsync(template);
        for (int frames = 0; frames < MaxTextureWaitFrames && textures.Exists(t => !t.IsDone); frames++) yield return null;
        if (BeginPrepared(name, template) is not { } build) yield break;
        long start = Stopwatch.GetTimestamp();
        while (build.Step())
        {
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds < PrepareBudgetMs) continue;
            yield return null;
            start = Stopwatch.GetTimestamp();
        }
        var instance = build.Root;
        yield return null;
        var steps = PrepareAhead(instance, PrepareBudgetMs);
        while (steps.MoveNext()) yield return null;
    }

    // The node of a panel that may be built ahead: one neither open nor built ahead already.
    private UIProperty? PreparableNode(string name)
    {
        if (string.IsNullOrEmpty(name) || IsAlive(GetUIBase(name))) return null;
        if (m_preparedUI.TryGetValue(name, out var held) && IsAlive(held.build.Root)) return null;
        var n = GetCurrentUIPropertyWithName(name);
        return IsAlive(n) ? n : null;
    }

    private ObjectTemplate? PreparableTemplate(string name) => PreparableNode(name) is { } n ? LoadTemplate(n) : null;

    // The guards are asked again when the template is given: the panel may have opened while its pictures decoded.
    private TemplateBuild? BeginPrepared(string name, ObjectTemplate? from = null)
    {
        if (PreparableNode(name) is not { } n || (from ?? LoadTemplate(n)) is not { } template) return null;
        var parent = n.m_IsTop && IsAlive(m_TopUIRoot) ? m_TopUIRoot : RootOrSelf;
        // The holder fills the root the panel goes under, so the panel is laid out there as it will be shown.
        if (!IsAlive(m_preparedHolder) || !ReferenceEquals(m_preparedHolder.Transform.Parent, parent))
        {
            if (IsAlive(m_preparedHolder)) DestroyNow(m_preparedHolder);
            var rect = UiRect.CreateObject("PreparedUI", parent);
            rect.AnchorMin = System.Numerics.Vector2.Zero;
            rect.AnchorMax = System.Numerics.Vector2.One;
            rect.SizeDelta = System.Numerics.Vector2.Zero;
            rect.LocalPosition = System.Numerics.Vector3.Zero;
            m_preparedHolder = rect.Object;
            m_preparedHolder.IsHidden = true;
            m_preparedHolder.Activate(false);
        }
        var build = SceneObject.BeginInstantiate(template, m_preparedHolder.Transform);
        m_preparedUI[name] = (template, build);
        return build;
    }

    // The slow parts of the instance's waking and first draw that change nothing the scripts see: the scripts'
    // tables of its components' classes, what each component prepares of its own (its script's modules, its
    // assets), then the glyphs of the texts it shows. Each step of the enumeration works until the budget is spent;
    // the work stops once the instance has woken.
    private static IEnumerator PrepareAhead(SceneObject instance, double budgetMs)
    {
        var components = instance.FindAllInTree<Component>(includeInactive: true);
        var work = new List<IEnumerator>();
        var types = new HashSet<Type>();
        foreach (var c in components)
            if (types.Add(c.GetType())) work.Add(PrepareScriptType(c.GetType()));
        foreach (var c in components)
            if (c is IPrepareAhead p) work.Add(Guarded(c, p.PrepareAhead()));
        foreach (var c in components)
            if (c is UiText text && ShownWith(text, instance)) work.Add(Guarded(c, PrepareGlyphs(text)));
        long start = Stopwatch.GetTimestamp();
        foreach (var item in work)
        {
            while (true)
            {
                if (!IsAlive(instance) || instance.ActiveInTree) yield break;
                if (!item.MoveNext()) break;
                if (!ReferenceEquals(item.Current, IPrepareAhead.NextFrame) && Stopwatch.GetElapsedTime(start).TotalMilliseconds < budgetMs) continue;
                yield return null;
                start = Stopwatch.GetTimestamp();
            }
        }
    }

    private static IEnumerator PrepareScriptType(Type type)
    {
        RavelManager.Instance?.PrepareScriptType(type);
        yield break;
    }

    // A text drawn once the instance shows: enabled, on an object active up to the instance.
    private static bool ShownWith(UiText text, SceneObject instance)
    {
        if (!text.Enabled) return false;
        for (var n = text.Transform; n != null; n = n.Parent)
        {
            if (!n.Object.SelfActive) return false;
            if (ReferenceEquals(n.Object, instance)) return true;
        }
        return false;
    }

    // The text's glyphs at the scale its canvas draws it, one glyph a step; what the waking then writes into the
    // text is rasterised at its first draw, as before.
    private static IEnumerator PrepareGlyphs(UiText text)
    {
        if (!IsAlive(text)) yield break;
        foreach (var _ in text.PrepareGlyphs(Canvas.DrawScaleOf(text.Transform))) yield return null;
    }

    // A component whose preparation throws is left to do it when it wakes.
    private static IEnumerator Guarded(Component c, IEnumerator steps)
    {
        while (true)
        {
            try
            {
                if (!steps.MoveNext()) yield break;
            }
            catch (Exception ex)
            {
                Log.Warning($"ui: {c.GetType().Name} on \"{c.Object.Name}\" could not prepare ahead ({ex.Message}); it does so when it wakes");
                yield break;
            }
            yield return steps.Current;
        }
    }

    // The instance built ahead for the panel, when it was built from the same template; it is the caller's then,
    // its build finished first.
    private SceneObject? TakePrepared(string name, ObjectTemplate template)
    {
        if (!m_preparedUI.Remove(name, out var held)) return null;
        var instance = held.build.Root;
        if (IsAlive(instance) && ReferenceEquals(held.template, template)) return held.build.Finish();
        if (IsAlive(instance)) DestroyNow(instance);
        return null;
    }

    private ObjectTemplate? LoadTemplate(UIProperty pProperty)
    {
        for (int i = UITemplateArray.Count - 1; i >= 0; i--)
        {
            var t = UITemplateArray[i];
            if (IsAlive(t) && t.Name == pProperty.Name) return t;
        }
        var path = string.Format(System.Globalization.CultureInfo.InvariantCulture, m_uiPath, pProperty.m_TemplatePath);
        var template = ResLoad.LoadResources(path, typeof(ObjectTemplate)) as ObjectTemplate;
        if (template == null) Log.Error($"ui: the template of panel \"{pProperty.Name}\" (\"{path}\") could not be loaded");
        return template;
    }
}
