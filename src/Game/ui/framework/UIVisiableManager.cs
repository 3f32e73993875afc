/*
 * Maps object names to the controllers found below it at start, inactive ones included, and
 * switches their objects directly without asking the controllers' rules. Calls made before OnStart
 * find an empty map and do nothing.
 */
using Engine;
using Game.Util;

namespace Game.Ui;

/// <summary>Gathers the visibility controllers below it by object name, so that the scripts hide or show them together.</summary>
public sealed class UIVisiableManager : Behaviour
{
    private readonly Dictionary<string, UIVisiableController> uiDictionary = new(new CustomOrdinalStringComparer());

    protected override void OnStart()
    {
        // If two objects share a name, the one found last replaces the other.
        foreach (var c in Object.FindAllInTree<UIVisiableController>(includeInactive: true)) uiDictionary[c.Object.Name] = c;
    }

    public void HideAll() => SetAll(false, null);
    public void HideAllExcept(string name) => SetAll(false, name);
    public void Hide(string name) => SetOne(name, false);
    public void ShowAll() => SetAll(true, null);
    public void ShowAllExcept(string name) => SetAll(true, name);
    public void Show(string name) => SetOne(name, true);

    private void SetAll(bool active, string? except)
    {
        // The excepted object keeps its current state; it is not switched the opposite way.
        foreach (var (name, c) in uiDictionary)
            if (IsAlive(c) && name != except) c.Object.Activate(active);
    }

    private void SetOne(string name, bool active)
    {
        if (uiDictionary.TryGetValue(name, out var c) && IsAlive(c)) c.Object.Activate(active);
    }
}
