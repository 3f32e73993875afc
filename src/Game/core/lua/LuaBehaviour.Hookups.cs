/*
 * Lets Lua scripts attach callbacks to UI controls and takes them off again when the component is
 * destroyed. PutHookups stores the Add functions in the bound table before the script's Awake; a
 * script calls one with a control and a callback, which gets wrapped in a listener that passes the
 * bound table first. Replace or ReplaceAll puts that listener on the control's event and records
 * the control. RemoveHookups walks those records on destruction, after the script's OnDestroy and
 * before the table is disposed.
 */
using System.Numerics;
using Engine;
using Game.Ui;
using Ravel;

namespace Game.Core;

// The hook-up functions that tie the events of UI controls to script callbacks, and undoing them again.
public partial class LuaBehaviour
{
    // The host functions put into the bound table; the scripts call them with a dot.
    public delegate void OnClickDelegate(UiButton button, Action<LuaTable?, SceneObject>? callback);
    public delegate void OnValueChangedDelegate(UiToggle toggle, Action<LuaTable?, bool, UiToggle>? callback);
    public delegate void OnIntValueChangedDelegate(UiDropdown dropdown, Action<LuaTable?, int>? callback);
    public delegate void OnScrllRectValueChangedDelegate(UiScrollView scrollRect, Action<LuaTable?, Vector2>? callback);
    public delegate void OnSliderChangedDelegate(UiSlider slider, Action<LuaTable?, float, UiSlider>? callback);
    /// <summary>
    /// Serves pointer down as well as pointer up, since both have the same signature. UISlider and
    /// UiSlider are two types told apart only by case; a UISlider also fits where a UiSlider is
    /// expected, as in m_sliderDelegate.
    /// </summary>
    public delegate void OnSliderUpDelegate(UISlider slider, Action<LuaTable?, float, UISlider>? callback);
    public delegate void OnInputFieldValueChangeDelegate(UiTextInput input, Action<LuaTable?, string>? callback);
    public delegate void OnInputFieldEndEditDelegate(UiTextInput input, Action<LuaTable?, string>? callback);

    /// <summary>The table fields the hook-up functions go into, in the order they are put there.</summary>
    internal static readonly string[] HookupFields =
    [
        "AddButtonOnClick", "AddToggleOnValueChanged", "AddDropDownOnValueChanged", "AddScrollRectOnValueChanged",
        "AddSliderOnValueChanged", "AddSliderOnPointerDown", "AddSliderOnPointerUp", "AddInputFieldOnValueChange",
        "AddInputFieldOnEndEdit",
    ];

    /// <summary>
    /// Each entry keeps the delegate that was added, because Replace needs it to take off only its
    /// own listener. The keys double as the list of controls RemoveHookups visits.
    /// </summary>
    protected readonly Dictionary<UiButton, Action> m_buttonClickDelegate = new();
    protected readonly Dictionary<UiToggle, Action<bool>> m_toggleDelegate = new();
    protected readonly Dictionary<UiTextInput, Action<string>> m_inputFieldDelegate = new();
    /// <summary>
    /// Kept apart from m_inputFieldDelegate so that one input can hold a change hook and an
    /// end-edit hook at once.
    /// </summary>
    protected readonly Dictionary<UiTextInput, Action<string>> m_inputFieldOnEndEditDelegate = new();
    /// <summary>
    /// This list and the next two store just the control: ReplaceAll clears the whole event, so no
    /// old listener has to be remembered.
    /// </summary>
    protected readonly List<UiDropdown> m_dropDownDelegate = new();
    protected readonly List<UiScrollView> m_scrollRectDelegate = new();
    protected readonly List<UiSlider> m_sliderDelegate = new();

    // Destroying a component detaches the events it hooked; a control hooked again (a pooled item on a new
    // panel) gets a fresh event.
    public void AddButtonOnClick(UiButton button, Action<LuaTable?, SceneObject>? callback)
    {
        // A null control or callback makes the call do nothing, so passing nil does not take off
        // an earlier hook-up.
        if (button == null || callback == null) return;
        button.Clicked ??= new();
        // The lambda reads m_scriptEnv when the click comes, not when the hook-up is made, so the
        // callback gets the table bound at that moment.
        Action listener = () => callback(m_scriptEnv, button.Object);
        Replace(m_buttonClickDelegate, button, listener, button.Clicked);
    }

    public void AddToggleOnValueChanged(UiToggle toggle, Action<LuaTable?, bool, UiToggle>? callback)
    {
        if (toggle == null || callback == null) return;
        toggle.ValueChanged ??= new();
        Action<bool> listener = on => callback(m_scriptEnv, on, toggle);
        Replace(m_toggleDelegate, toggle, listener, toggle.ValueChanged);
    }

    public void AddInputFieldOnValueChange(UiTextInput input, Action<LuaTable?, string>? callback)
    {
        if (input == null || callback == null) return;
        input.ValueChanged ??= new();
        Action<string> listener = text => callback(m_scriptEnv, text);
        Replace(m_inputFieldDelegate, input, listener, input.ValueChanged);
    }

    public void AddInputFieldOnEndEdit(UiTextInput input, Action<LuaTable?, string>? callback)
    {
        if (input == null || callback == null) return;
        input.EndEdit ??= new();
        Action<string> listener = text => callback(m_scriptEnv, text);
        Replace(m_inputFieldOnEndEditDelegate, input, listener, input.EndEdit);
    }

    public void AddDropDownOnValueChanged(UiDropdown dropdown, Action<LuaTable?, int>? callback)
    {
        if (dropdown == null || callback == null) return;
        dropdown.ValueChanged ??= new();
        // If two components hook the same dropdown, only the later callback runs, because
        // ReplaceAll clears the first. With AddToggleOnValueChanged both would run.
        ReplaceAll(m_dropDownDelegate, dropdown, dropdown.ValueChanged, index => callback(m_scriptEnv, index));
    }

    public void AddScrollRectOnValueChanged(UiScrollView scrollRect, Action<LuaTable?, Vector2>? callback)
    {
        if (scrollRect == null || callback == null) return;
        scrollRect.ValueChanged ??= new();
        ReplaceAll(m_scrollRectDelegate, scrollRect, scrollRect.ValueChanged, pos => callback(m_scriptEnv, pos));
    }

    public void AddSliderOnValueChanged(UiSlider slider, Action<LuaTable?, float, UiSlider>? callback)
    {
        if (slider == null || callback == null) return;
        slider.ValueChanged ??= new();
        ReplaceAll(m_sliderDelegate, slider, slider.ValueChanged, value => callback(m_scriptEnv, value, slider));
    }

    public void AddSliderOnPointerDown(UISlider slider, Action<LuaTable?, float, UISlider>? callback)
    {
        if (slider == null || callback == null) return;
        slider.OnSliderPointerDown = (value, _) => callback(m_scriptEnv, value, slider);
        // Listing the slider puts it in reach of RemoveHookups, which detaches its ValueChanged if
        // it has one. The Contains check keeps it listed once when several hooks are made on it.
        if (!m_sliderDelegate.Contains(slider)) m_sliderDelegate.Add(slider);
    }

    public void AddSliderOnPointerUp(UISlider slider, Action<LuaTable?, float, UISlider>? callback)
    {
        if (slider == null || callback == null) return;
        slider.OnSliderPointerUp = (value, _) => callback(m_scriptEnv, value, slider);
        if (!m_sliderDelegate.Contains(slider)) m_sliderDelegate.Add(slider);
    }

    // Through one component a control has at most one hook-up of each kind; other listeners stay.
    private static void Replace<TControl, TListener>(Dictionary<TControl, TListener> map, TControl control, TListener listener, UiEventBase<TListener> evt)
        where TControl : notnull where TListener : Delegate
    {
        // Hooking a button to A and then to B takes A off here, so a click runs B alone. On a
        // first hook-up the map has no entry and nothing is removed.
        if (map.TryGetValue(control, out var old)) evt.RemoveListener(old);
        map[control] = listener;
        evt.AddListener(listener);
    }

    // The listeners other code added go too; those of the control's template stay.
    private static void ReplaceAll<TControl, T>(List<TControl> list, TControl control, UiEvent<T> evt, Action<T> listener)
    {
        evt.RemoveAllListeners();
        evt.AddListener(listener);
        if (!list.Contains(control)) list.Add(control);
    }

    /// <summary>
    /// Each index must match the position of its name in HookupFields: index 5, for example, is
    /// AddSliderOnPointerDown. A new function needs a name there and a line here; RemoveHookups
    /// then clears it through the same array.
    /// </summary>
    private void PutHookups(LuaTable table)
    {
        table.Set(HookupFields[0], (OnClickDelegate)AddButtonOnClick);
        table.Set(HookupFields[1], (OnValueChangedDelegate)AddToggleOnValueChanged);
        table.Set(HookupFields[2], (OnIntValueChangedDelegate)AddDropDownOnValueChanged);
        table.Set(HookupFields[3], (OnScrllRectValueChangedDelegate)AddScrollRectOnValueChanged);
        table.Set(HookupFields[4], (OnSliderChangedDelegate)AddSliderOnValueChanged);
        table.Set(HookupFields[5], (OnSliderUpDelegate)AddSliderOnPointerDown);
        table.Set(HookupFields[6], (OnSliderUpDelegate)AddSliderOnPointerUp);
        table.Set(HookupFields[7], (OnInputFieldValueChangeDelegate)AddInputFieldOnValueChange);
        table.Set(HookupFields[8], (OnInputFieldEndEditDelegate)AddInputFieldOnEndEdit);
    }

    /// <summary>
    /// Undoes every hook-up: the code-added listeners go, the event fires once more with its neutral value (so
    /// only the template's listeners hear it) and is detached from the control.
    /// </summary>
    private void RemoveHookups()
    {
        foreach (var button in m_buttonClickDelegate.Keys)
        {
            // A control can be destroyed before this component, or another component that hooked
            // it may already have set its event to null; both cases are skipped.
            if (!Alive(button) || button.Clicked == null) continue;
            // The listeners have to go before the event fires, or the script callback would run
            // once more during teardown.
            button.Clicked.RemoveAllListeners();
            // A click carries no value, so the steps are written out here instead of going through
            // Detach.
            button.Clicked.Invoke();
            button.Clicked = null;
        }
        m_buttonClickDelegate.Clear();

        foreach (var toggle in m_toggleDelegate.Keys)
        {
            if (!Alive(toggle) || toggle.ValueChanged == null) continue;
            Detach(toggle.ValueChanged, false);
            toggle.ValueChanged = null;
        }
        m_toggleDelegate.Clear();

        foreach (var dropdown in m_dropDownDelegate)
        {
            if (!Alive(dropdown) || dropdown.ValueChanged == null) continue;
            Detach(dropdown.ValueChanged, 0);
            dropdown.ValueChanged = null;
        }
        m_dropDownDelegate.Clear();

        foreach (var scrollRect in m_scrollRectDelegate)
        {
            if (!Alive(scrollRect) || scrollRect.ValueChanged == null) continue;
            Detach(scrollRect.ValueChanged, Vector2.Zero);
            scrollRect.ValueChanged = null;
        }
        m_scrollRectDelegate.Clear();

        // The pointer callbacks of a UISlider are left as they are.
        foreach (var slider in m_sliderDelegate)
        {
            if (!Alive(slider) || slider.ValueChanged == null) continue;
            Detach(slider.ValueChanged, 0f);
            slider.ValueChanged = null;
        }
        m_sliderDelegate.Clear();

        foreach (var input in m_inputFieldDelegate.Keys)
        {
            if (!Alive(input) || input.ValueChanged == null) continue;
            Detach(input.ValueChanged, "");
            input.ValueChanged = null;
        }
        m_inputFieldDelegate.Clear();

        foreach (var input in m_inputFieldOnEndEditDelegate.Keys)
        {
            if (!Alive(input) || input.EndEdit == null) continue;
            Detach(input.EndEdit, "");
            input.EndEdit = null;
        }
        m_inputFieldOnEndEditDelegate.Clear();

        if (m_scriptEnv == null) return;
        // The stored delegates are bound to this component, so setting the fields to nil ends the
        // table's hold on it and on its scene object.
        m_scriptEnv.Set<string, object?>("gameObject", null);
        foreach (var field in HookupFields) m_scriptEnv.Set<string, object?>(field, null);
    }

    /// <summary>
    /// The caller picks the neutral value: false for a toggle, 0 for a dropdown or slider, a zero
    /// vector for a scroll view.
    /// </summary>
    private static void Detach<T>(UiEvent<T> evt, T neutral)
    {
        evt.RemoveAllListeners();
        evt.Invoke(neutral);
    }

    /// <summary>
    /// Checks the component and the scene object that carries it; both must still exist before its
    /// event is touched.
    /// </summary>
    private static bool Alive(Component control) => EngineObject.IsAlive(control) && EngineObject.IsAlive(control.Object);
}
