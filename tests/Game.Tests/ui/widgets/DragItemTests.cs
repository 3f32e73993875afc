/*
 * Sends pointer input through a PointerRouter to two draggable items. For UIDragSkillItem the
 * tests follow the temporary copy, which lives from the start of the drag to the release, and the
 * callback, which fires only for a drop in the right place of the hierarchy. For LuaUIDragItem a
 * script is loaded that records the calls it gets in a global Lua table, which the test reads
 * back. The pointer's path is a list of Process calls, each giving a position and whether the
 * button is down, so their order is the gesture.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Tests.Core.Lua;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

public sealed class UIDragSkillItemTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly PointerRouter m_router;
    private readonly UiRect m_canvas;

    public UIDragSkillItemTests()
    {
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        m_router = system.Add<PointerRouter>();
        m_canvas = UiRect.CreateObject("Canvas");
        m_canvas.Object.Add<Canvas>();
    }

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Position is set after the parent, and in canvas space, so nested boxes given the same point
    /// lie on top of each other. An image is added only where the pointer should be able to hit the
    /// box.
    /// </summary>
    private UiRect Box(string name, Transform parent, Vector2 at, bool image = false)
    {
        var r = UiRect.CreateObject(name, parent);
        r.SizeDelta = new Vector2(80, 80);
        r.Position = new Vector3(at, 0);
        if (image) r.Object.Add<UiImage>();
        return r;
    }

    // The icon sits three levels below "Skills"; the target's path from the canvas is given by names.
    private (UIDragSkillItem Item, UiRect Skills, List<(SceneObject, SceneObject)> Drops) Rig(params string[] targetPath)
    {
        var at = new Vector2(200, 200);
        var skills = Box("Skills", m_canvas, at);
        var icon = Box("Skill_3", Box("Cell", Box("List", skills, at), at), at, image: true);
        icon.Object.Add<UiGroup>();
        var item = icon.Object.Add<UIDragSkillItem>();
        Transform t = m_canvas;
        // The first box, directly under the canvas, gets no image; the boxes below it do. The last
        // one is drawn on top and is what the pointer hits at (600, 300).
        foreach (var name in targetPath) t = Box(name, t, new Vector2(600, 300), image: t != m_canvas);
        var drops = new List<(SceneObject, SceneObject)>();
        item.Init((a, b) => drops.Add((a, b)));
        m_host.Step();
        return (item, skills, drops);
    }

    /// <summary>
    /// Presses, moves 20 to the side so that the drag begins, then goes to the end point. The
    /// button stays down, so a test can look at the copy before it releases.
    /// </summary>
    private void Drag(Vector2 from, Vector2 to)
    {
        m_router.Process(from, true, 0);
        m_router.Process(from + new Vector2(20, 0), true, 0);
        m_router.Process(to, true, 0);
    }

    [Fact]
    public void ACopyFollowsTheFingerUnderTheIconsGreatGrandparentAndGoesAtTheDrop()
    {
        var (item, skills, drops) = Rig("EquipSkillPanel", "Slot1", "Frame", "Image");
        Drag(new Vector2(200, 200), new Vector2(450, 260));
        var copy = item.temp!;
        Assert.Same(skills.Transform, copy.Transform.Parent);
        Assert.Equal("Skill_3", copy.Name);
        Assert.Equal(new Vector2(450, 260), new Vector2(copy.Transform.Position.X, copy.Transform.Position.Y));
        // The icon lets hits through during the drag, so the pointer can find the slot beneath;
        // the drop switches this back on.
        Assert.False(item.canvasGroup!.BlocksHits);
        m_router.Process(new Vector2(600, 300), true, 0);
        m_router.Process(new Vector2(600, 300), false, 0);
        // The copy is looked at only after a frame has run, so that its removal has taken effect.
        m_host.Step();
        Assert.False(EngineObject.IsAlive(copy));
        Assert.Null(item.temp);
        Assert.True(item.canvasGroup.BlocksHits);
        Assert.Equal(new Vector3(200, 200, 0), item.Transform.Position);
        var (icon, slot) = Assert.Single(drops);
        Assert.Same(item.Object, icon);
        // The pointer hits Image; two levels up is Slot1, whose parent is EquipSkillPanel, and the
        // callback gets that slot rather than the image.
        Assert.Equal("Slot1", slot.Name);
    }

    // A drop counts only on an element two levels below a direct child of "EquipSkillPanel".
    [Theory]
    [InlineData("BagPanel", "Slot1", "Frame", "Image")]
    [InlineData("EquipSkillPanel", "Slot1", "Image")]
    [InlineData("EquipSkillPanel", "Slot1", "Frame", "Deco", "Image")]
    public void ADropAnywhereElseReportsNothingAndStillRemovesTheCopy(params string[] path)
    {
        // The first path has the wrong panel name. In the second, two levels above Image is the
        // panel itself, and in the third it is Frame, whose parent is Slot1; neither is a direct
        // child of the panel.
        var (item, _, drops) = Rig(path);
        Drag(new Vector2(200, 200), new Vector2(600, 300));
        var copy = item.temp!;
        m_router.Process(new Vector2(600, 300), false, 0);
        m_host.Step();
        Assert.Empty(drops);
        Assert.False(EngineObject.IsAlive(copy));
    }

    [Fact]
    public void WithoutACallbackADropIsSilent()
    {
        var (item, _, _) = Rig("EquipSkillPanel", "Slot1", "Frame", "Image");
        // Replaces the callback that Rig installed. The drop is at a valid slot, so the missing
        // callback is the one thing that differs from the successful case.
        item.Init(null);
        Drag(new Vector2(200, 200), new Vector2(600, 300));
        m_router.Process(new Vector2(600, 300), false, 0);
        m_host.Step();
        Assert.Null(item.temp);
    }
}

[Collection(GlobalStateCollection.Name)]
public sealed class LuaUIDragItemTests : IDisposable
{
    private readonly LuaManagerFixture fx = new();
    private readonly RavelManager mgr;

    /// <summary>
    /// GameMain.lua creates the global list that the other scripts append to. OnlyDrag.lua notes
    /// every call, while All.lua skips a name equal to the last one, so a run of OnDrag calls shows
    /// up once. The scripts are written before the manager starts.
    /// </summary>
    public LuaUIDragItemTests()
    {
        fx.Write("GameMain.lua", "seen = {} return {}");
        fx.Write("OnlyDrag.lua", "local D = {} function D:OnDrag(e) seen[#seen + 1] = 'drag' end return D");
        fx.Write("All.lua", """
            local D = {}
            for _, name in ipairs({'OnBeginDrag', 'OnDrag', 'OnEndDrag', 'OnPointerDown', 'OnPointerUp', 'OnPointerEnter', 'OnPointerExit'}) do
                D[name] = function(self, e) if seen[#seen] ~= name then seen[#seen + 1] = name end end
            end
            return D
            """);
        mgr = fx.Start();
    }

    public void Dispose() => fx.Dispose();

    private string Seen()
    {
        var t = mgr.GetRavelEnv()!.Global.Get<Ravel.LuaTable>("seen");
        var list = new List<string>();
        // Lua lists start at 1, so the loop includes the length itself.
        for (int i = 1; i <= t.Length; i++)
        {
            t.Get(i, out string s);
            list.Add(s);
        }
        return string.Join(",", list);
    }

    /// <summary>
    /// The two moves with the button down give OnlyDrag.lua its two entries. The second row fixes
    /// the order at the release: OnPointerUp comes before OnEndDrag, and OnPointerExit follows when
    /// the pointer leaves.
    /// </summary>
    [Theory]
    [InlineData("OnlyDrag.lua", "drag,drag")]
    [InlineData("All.lua", "OnPointerEnter,OnPointerDown,OnBeginDrag,OnDrag,OnPointerUp,OnEndDrag,OnPointerExit")]
    public void TheScriptGetsTheHappeningsItDefines(string script, string expected)
    {
        var system = new SceneObject("EventSystem");
        system.Add<UiEventSystem>();
        var router = system.Add<PointerRouter>();
        var canvas = UiRect.CreateObject("Canvas");
        canvas.Object.Add<Canvas>();
        var list = UiRect.CreateObject("List", canvas);
        list.SizeDelta = new Vector2(400, 400);
        list.Position = new Vector3(200, 200, 0);
        var scrolled = 0;
        // The parent listens for drags as well. It must count none, because the item takes the
        // drag even when its script defines only some of the handlers.
        UIEventTriggerListener.Get(list.Object).onDrag = _ => scrolled++;
        var item = UiRect.CreateObject("Item", list);
        item.SizeDelta = new Vector2(100, 100);
        item.Object.Add<UiImage>();
        // The object is inactive while the component is added, so the script name is in place when
        // activation starts it.
        item.Object.Activate(false);
        item.Object.Add<LuaUIDragItem>().m_luaScript = script;
        item.Object.Activate(true);
        fx.Host.Step();

        router.Process(new Vector2(200, 200), true, 0);
        router.Process(new Vector2(230, 200), true, 0);
        router.Process(new Vector2(240, 210), true, 0);
        router.Process(new Vector2(240, 210), false, 0);
        router.Process(new Vector2(900, 900), false, 0);
        Assert.Equal(expected, Seen());
        Assert.Equal(0, scrolled);
    }
}
