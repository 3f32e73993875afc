using System.Numerics;
using Engine;
using Game.Core;
using Game.Ui;
using Game.Util;
using Ravel;

namespace Game.Tests.Core.Lua;

[Collection(GlobalStateCollection.Name)]
public sealed class LuaHookupTests : IDisposable
{
    // "Hook" calls the named hook-up function of the table with a callback that records what it receives.
    private const string WidgetSource = """
        local W = {}
        function W.Awake(self) kept = self end
        local function show(v)
            if type(v) == "userdata" then return v.Name or tostring(v) end
            return tostring(v)
        end
        function W.Hook(self, field, control, tag)
            self[field](control, function(t, a, b)
                heard[#heard + 1] = tag .. ":" .. tostring(t == kept) .. ":" .. show(a) .. (b ~= nil and (":" .. show(b)) or "")
            end)
        end
        return W
        """;

    private readonly LuaManagerFixture fx = new();
    private readonly RavelManager mgr;
    private readonly List<string> template = new();

    public LuaHookupTests()
    {
        fx.Write("GameMain.lua", "heard = {}; return {}");
        fx.Write("Widget.lua", WidgetSource);
        mgr = fx.Start();
    }

    public void Dispose() => fx.Dispose();

    private LuaEnv Env => mgr.GetRavelEnv()!;

    private List<string> Heard() => Env.Global.Get<List<string>>("heard");

    private static LuaBehaviour Bind() => LuaManagerFixture.Bind("Panel", "Widget.lua");

    private static void Hook(LuaBehaviour b, string field, object control, string tag) =>
        b.m_scriptEnv!.Get<LuaFunction>("Hook").Call(b.m_scriptEnv, field, control, tag);

    private static T Control<T>(string name) where T : Component, new() => new SceneObject(name).Add<T>();

    [Fact]
    public void HookingAButtonTwiceKeepsOnlyTheSecondCallbackAndOtherListeners()
    {
        var b = Bind();
        var button = Control<UiButton>("Ok");
        var other = 0;
        button.Clicked!.AddPersistentListener(() => template.Add("template"));
        button.Clicked.AddListener(() => other++);

        Hook(b, "AddButtonOnClick", button, "first");
        Hook(b, "AddButtonOnClick", button, "second");
        button.Click();

        Assert.Equal(["second:true:Ok"], Heard());
        Assert.Equal(1, other);
        Assert.Equal(["template"], template);
    }

    [Fact]
    public void HookingADropdownTwiceAlsoRemovesWhatOtherCodeAdded()
    {
        var b = Bind();
        var dropdown = Control<UiDropdown>("Pick");
        var other = 0;
        dropdown.ValueChanged!.AddPersistentListener(i => template.Add("template:" + i));
        dropdown.ValueChanged.AddListener(_ => other++);

        Hook(b, "AddDropDownOnValueChanged", dropdown, "first");
        Hook(b, "AddDropDownOnValueChanged", dropdown, "second");
        dropdown.Value = 2;

        Assert.Equal(["second:true:2"], Heard());
        Assert.Equal(0, other);
        Assert.Equal(["template:2"], template);
    }

    public static TheoryData<string, string, string> ValueControls => new()
    {
        // control, what fires it, what the callback hears; what the template hears when the component goes
        { "toggle", "AddToggleOnValueChanged", "t:true:true:Toggle|False" },
        { "dropdown", "AddDropDownOnValueChanged", "t:true:3|0" },
        { "scroll", "AddScrollRectOnValueChanged", "t:true:<0.5, 1>|<0, 0>" },
        { "slider", "AddSliderOnValueChanged", "t:true:0.25:Slider|0" },
        { "input", "AddInputFieldOnValueChange", "t:true:abc|" },
        { "endedit", "AddInputFieldOnEndEdit", "t:true:abc|" },
    };

    [Theory]
    [MemberData(nameof(ValueControls))]
    public void AValueControlCallsBackWithTheTableAndIsDetachedOnDestroy(string kind, string field, string expected)
    {
        var b = Bind();
        var (heardOnFire, heardOnDestroy) = (expected.Split('|')[0], expected.Split('|')[1]);
        Component control;
        Action fire;
        Func<object?> evt;
        switch (kind)
        {
            case "toggle":
                var t = Control<UiToggle>("Toggle");
                t.ValueChanged!.AddPersistentListener(v => template.Add(v.ToString()));
                (control, fire, evt) = (t, () => t.IsOn = true, () => t.ValueChanged);
                break;
            case "dropdown":
                var d = Control<UiDropdown>("Dropdown");
                d.ValueChanged!.AddPersistentListener(v => template.Add(v.ToString()));
                (control, fire, evt) = (d, () => d.Value = 3, () => d.ValueChanged);
                break;
            case "scroll":
                var s = Control<UiScrollView>("Scroll");
                s.ValueChanged!.AddPersistentListener(v => template.Add(v.ToString()));
                (control, fire, evt) = (s, () => s.NormalizedPosition = new Vector2(0.5f, 1), () => s.ValueChanged);
                break;
            case "slider":
                var sl = Control<UiSlider>("Slider");
                sl.ValueChanged!.AddPersistentListener(v => template.Add(v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                (control, fire, evt) = (sl, () => sl.Value = 0.25f, () => sl.ValueChanged);
                break;
            case "input":
                var i = Control<UiTextInput>("Input");
                i.ValueChanged!.AddPersistentListener(template.Add);
                (control, fire, evt) = (i, () => i.Text = "abc", () => i.ValueChanged);
                break;
            default:
                var e = Control<UiTextInput>("Input");
                e.EndEdit!.AddPersistentListener(template.Add);
                (control, fire, evt) = (e, () => { e.Text = "abc"; e.FinishEditing(); }, () => e.EndEdit);
                break;
        }

        Hook(b, field, control, "t");
        fire();
        Assert.Equal([heardOnFire], Heard());
        template.Clear();

        EngineObject.DestroyNow(b.Object);

        // Only the template's listener hears the last, neutral value; the event is then gone.
        Assert.Equal([heardOnDestroy], template);
        Assert.Single(Heard());
        Assert.Null(evt());
    }

    [Fact]
    public void DestroyingUnhooksButtonsAndClearsTheTableFields()
    {
        var b = Bind();
        var button = Control<UiButton>("Ok");
        button.Clicked!.AddPersistentListener(() => template.Add("template"));
        Hook(b, "AddButtonOnClick", button, "click");

        EngineObject.DestroyNow(b.Object);

        Assert.Equal(["template"], template);
        Assert.Null(button.Clicked);
        button.Click();
        Assert.Empty(Heard());
        var kept = Env.Global.Get<LuaTable>("kept");
        Assert.Null(kept.Get<object?>("gameObject"));
        foreach (var f in LuaBehaviour.HookupFields) Assert.Null(kept.Get<object?>(f));
    }

    [Fact]
    public void ControlsDestroyedBeforeTheComponentAreSkipped()
    {
        var b = Bind();
        var button = Control<UiButton>("Ok");
        var slider = Control<UiSlider>("Volume");
        button.Clicked!.AddPersistentListener(() => template.Add("template"));
        Hook(b, "AddButtonOnClick", button, "click");
        Hook(b, "AddSliderOnValueChanged", slider, "slide");
        EngineObject.DestroyNow(button.Object);
        EngineObject.DestroyNow(slider.Object);

        EngineObject.DestroyNow(b.Object);

        Assert.Empty(template);
        Assert.Null(b.m_scriptEnv);
        Assert.Null(Env.Global.Get<LuaTable>("kept").Get<object?>("AddButtonOnClick"));
    }

    [Fact]
    public void AComponentWithoutHookupsStillClearsItsFieldsAndReleasesTheTable()
    {
        var b = Bind();
        Assert.NotNull(Env.Global.Get<LuaTable>("kept").Get<object?>("AddSliderOnPointerUp"));
        var table = b.m_scriptEnv!;

        EngineObject.DestroyNow(b.Object);

        Assert.Null(b.m_scriptEnv);
        Assert.Throws<ObjectDisposedException>(() => table.Get<object?>("m_ID"));
        Assert.Null(Env.Global.Get<LuaTable>("kept").Get<object?>("AddSliderOnPointerUp"));
    }

    [Fact]
    public void SliderPointerCallbacksHearTheValueAndStayAfterDestroy()
    {
        var b = Bind();
        var slider = Control<UISlider>("Volume");
        Hook(b, "AddSliderOnPointerDown", slider, "down");
        Hook(b, "AddSliderOnPointerUp", slider, "up");
        slider.Value = 0.5f;
        slider.PointerDown();
        slider.PointerUp();
        Assert.Equal(["down:true:0.5:Volume", "up:true:0.5:Volume"], Heard());

        EngineObject.DestroyNow(b.Object);
        slider.PointerUp();
        // The bound table is gone, so the script's callback gets nil for it.
        Assert.Equal("up:false:0.5:Volume", Heard()[^1]);
    }

    [Fact]
    public void ADetachedControlHookedAgainGetsAFreshEvent()
    {
        var first = Bind();
        var button = Control<UiButton>("Ok");
        Hook(first, "AddButtonOnClick", button, "first");
        EngineObject.DestroyNow(first.Object);
        Assert.Null(button.Clicked);

        var second = Bind();
        Hook(second, "AddButtonOnClick", button, "second");
        button.Click();
        Assert.Equal(["second:true:Ok"], Heard());
    }

    [Fact]
    public void AToggleEventFromTheScriptsCallsTheFunctionWithTheState()
    {
        var toggle = Control<UiToggle>("Sound");
        Env.DoString("""
            local owner = { name = "owner" }
            function attach(t)
                t.ValueChanged = CS.MyUtils.GetToggleEvent(owner, function(self, on) heard[#heard + 1] = self.name .. ":" .. tostring(on) end)
            end
            """);
        Env.Global.Get<LuaFunction>("attach").Call(toggle);
        toggle.IsOn = true;
        toggle.IsOn = false;
        Assert.Equal(["owner:true", "owner:false"], Heard());
        MyUtils.GetToggleEvent(Env.Global, null).Invoke(true);
    }
}
