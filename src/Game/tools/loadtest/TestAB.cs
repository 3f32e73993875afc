using System.Collections;
using Engine;
using Game.Resources;
using Game.Util;

namespace Game.Tools;

/// <summary>The bundle test: a "load" button makes the open world's grass template, "unload" destroys what it made.</summary>
public sealed class TestAB : Behaviour
{
    public const string GrassTemplate = "Assets/Res/art/scenes/grass/template/grass01.tmpl";

    private readonly List<SceneObject> m_created = new();

    /// <summary>The objects it made (ours, for tests); "unload" destroys them but keeps the list.</summary>
    public IReadOnlyList<SceneObject> Created => m_created;

    protected override void OnStart() => StartRoutine(WaitOneFrame());

    private static IEnumerator WaitOneFrame()
    {
        yield return null;
    }

    protected override void OnUpdate()
    {
        if (ImmediateGui.Button(new Rect(0, 0, 300, 100), "load")) StartRoutine(Load());
        if (ImmediateGui.Button(new Rect(0, 150, 300, 100), "unload"))
        {
            foreach (var o in m_created)
                if (EngineObject.IsAlive(o)) EngineObject.Destroy(o);
        }
    }

    private IEnumerator Load()
    {
        yield return null;
        if (ResLoad.LoadResources(GrassTemplate, typeof(ObjectTemplate)) is not ObjectTemplate template)
        {
            Log.Warning($"bundle test: {GrassTemplate} did not load");
            yield break;
        }
        var go = SceneObject.Instantiate(template);
        MyUtils.RefreshShader(go);
        m_created.Add(go);
    }
}
