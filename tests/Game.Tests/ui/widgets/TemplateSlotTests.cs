/*
 * Checks slots that copy a template under themselves when they wake, plus an image loader and a
 * shop item's camera lookup. The helpers build a hidden template and a slot that is configured
 * before it is activated; activation then makes the copy, which tests read through the slot's
 * instance. LoadTemplate and the preview component are the other two ways to a copy.
 */
using Engine;
using Game.Ui;

namespace Game.Tests.Ui.Widgets;

[Collection(GlobalStateCollection.Name)]
public sealed class TemplateSlotTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Builds a card with text at two depths and an Icon without text, so that paths can hit, miss,
    /// or find an object lacking the component. It is left inactive, as the template itself is not
    /// meant to show.
    /// </summary>
    private static SceneObject Template()
    {
        var t = new SceneObject("Card");
        new SceneObject("Title", t.Transform).Add<UiText>();
        new SceneObject("Icon", t.Transform);
        var body = new SceneObject("Body", t.Transform);
        new SceneObject("Line", body.Transform).Add<UiText>();
        t.Activate(false);
        return t;
    }

    private static T Slot<T>(string name, Transform? parent, SceneObject template, bool active = true) where T : TemplateReference, new()
    {
        var obj = new SceneObject(name, parent);
        // The slot loads on activation, so the object must be off until the template is assigned.
        // Passing active: false leaves it off for tests that have more to set first.
        obj.Activate(false);
        var slot = obj.Add<T>()!;
        slot.m_template = template;
        if (active) obj.Activate(true);
        return slot;
    }

    [Fact]
    public void ASlotWithTextsFillsTheEntriesItFindsAndSkipsTheOthers()
    {
        var slot = Slot<TemplateReferenceWithTexts>("Slot", null, Template(), active: false);
        slot.m_textList =
        [
            new() { path = "Title", content = "card_title" },
            new() { path = "Missing", content = "x" },
            new() { path = "Icon", content = "y" },
            new() { path = "Body/Line", content = "card_line" },
        ];
        slot.Object.Activate(true);
        var copy = slot.instance!;
        Assert.Equal("Card", copy.Name);
        Assert.Equal("card_title", copy.Transform.FindPath("Title")!.Object.Get<UiText>()!.Text);
        Assert.Equal("card_line", copy.Transform.FindPath("Body/Line")!.Object.Get<UiText>()!.Text);
    }

    [Fact]
    public void APreviewMakesTheSwitchedOffSlotsHoldTheirCopiesAndLeavesTheOthers()
    {
        var root = new SceneObject("Panel");
        // The root stays off while the slots are built, so the first slot loads only when the
        // whole panel is switched on.
        root.Activate(false);
        var template = Template();
        var on = Slot<TemplateReference>("On", root.Transform, template);
        var off = Slot<TemplateReference>("Off", root.Transform, template, active: false);
        root.Activate(true);
        var first = on.instance;
        Assert.NotNull(first);
        Assert.Null(off.instance);
        root.Add<TemplateReferencePreview>();
        // The preview must not reload a slot that already has its copy; the same object proves
        // that it was left alone.
        Assert.Same(first, on.instance);
        Assert.NotNull(off.instance);
        Assert.Single(off.Transform.Children);
    }

    [Fact]
    public void AForcedLoadReplacesTheCopyAndTellsTheCallback()
    {
        var slot = Slot<TemplateReference>("Slot", null, Template());
        var first = slot.instance!;
        var told = new List<SceneObject>();
        slot.SetLoadCallback(told.Add);
        // An unforced load keeps the existing copy, so the callback stays silent. The forced one
        // destroys that copy, makes another and reports it, which leaves a single child.
        slot.LoadTemplate(false);
        Assert.Empty(told);
        slot.LoadTemplate(true);
        Assert.False(EngineObject.IsAlive(first));
        Assert.Same(slot.instance, Assert.Single(told));
        Assert.Single(slot.Transform.Children);
    }

    [Fact]
    public void WithoutBundlesTheArtImageIsLeftWithoutASprite()
    {
        var obj = new SceneObject("Art");
        obj.Activate(false);
        var image = obj.Add<UiImage>()!;
        // A sprite is set beforehand so that the null at the end shows the loader clearing it, not
        // an image that was empty from the start.
        image.Sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), new System.Numerics.Vector2(0.5f, 0.5f));
        obj.Add<TexturenpArtImageLoad>()!.m_TexturenpArtImagePath = "Assets/Res/ui/texture/none/missing.png";
        obj.Activate(true);
        m_host.Step();
        Assert.Null(image.Sprite);
    }

    [Fact]
    public void TheShopItemFindsItsCameraOnceThereIsOneAndKeepsIt()
    {
        var top = new SceneObject("UICamera");
        var item = new SceneObject("Item", new SceneObject("Canvas", top.Transform).Transform).Add<UINPCShopItemInfo>()!;
        // The failed lookup must not be remembered: the camera is added afterwards and the same
        // property has to find it.
        Assert.Null(item.UICamera);
        var camera = top.Add<Camera>()!;
        Assert.Same(camera, item.UICamera);
        // The parent is only named Canvas and carries no such component, so the lookup gives null.
        // The item likewise has no rect transform, being built as a plain SceneObject.
        Assert.Null(item.Canvas);
        Assert.Equal(5, ComponentExtensions.Remap(0.5f, 0, 1, 0, 10));
        Assert.Null(item.rectTransform());
    }
}
