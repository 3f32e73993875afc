using Engine;
using Game.Ui;

namespace Game.Tools;

/// <summary>Sets up the rotating diagram on its object with a number of items from a template.</summary>
public sealed class UIRotateDiagramTestView : Behaviour
{
    public SceneObject? itemTemplate;
    public int count = 5;

    protected override void OnStart()
    {
        var diagram = Object.Get<UIRotateDiagram>() ?? Object.Add<UIRotateDiagram>();
        diagram.Init(count, itemTemplate, (_, _) => { }, null, null, (_, _) => { }, null, null);
    }
}
