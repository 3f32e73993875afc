using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// A template slot: holds one copy of its template under itself, made when the slot wakes (or when asked again
/// with force), and fills the copy's first text with the translation of <see cref="m_text"/>.
/// </summary>
public class TemplateReference : Behaviour
{
    public string m_text = "null";
    public SceneObject? m_template;
    public SceneObject? instance;
    private Action<SceneObject>? m_loadCallback;

    protected override void OnAwake() => LoadTemplate(false);

    public virtual void SetLoadCallback(Action<SceneObject>? callback) => m_loadCallback = callback;

    public virtual void LoadTemplate(bool isForce)
    {
        if (m_template == null || !IsAlive(m_template)) return;
        if (!isForce && instance != null && IsAlive(instance)) return;
        foreach (var child in Transform.Children.ToArray()) EngineObject.DestroyNow(child.Object);
        var copy = SceneObject.Instantiate(m_template, Transform, false);
        copy.Name = m_template.Name;
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalScale = m_template.Transform.LocalScale;
        copy.Transform.LocalEulerAngles = m_template.Transform.LocalEulerAngles;
        copy.Activate(false);
        copy.Activate(true);
        copy.Layer = Object.Layer;
        instance = copy;
        SetText();
        m_loadCallback?.Invoke(copy);
    }

    public virtual void SetText()
    {
        if (m_text == "null") return;
        if (Object.FindAllInTree<UiText>().FirstOrDefault() is { } text) text.Text = LanguageManager.Instance.Translate(m_text);
    }
}
