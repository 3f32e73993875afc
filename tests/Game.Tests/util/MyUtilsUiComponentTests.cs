using Engine;
using Game.Ui;
using Game.Util;

namespace Game.Tests.Util;

[Collection(GlobalStateCollection.Name)]
public class MyUtilsUiComponentTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly Func<string, Material?> m_load = MyUtils.LoadMaterial;

    public void Dispose()
    {
        MyUtils.LoadMaterial = m_load;
        m_host.Dispose();
    }

    private static UiText Label(params int[] advances)
    {
        var font = new UiFont("f", 10, 10);
        for (int i = 0; i < advances.Length; i++) font.SetAdvance((char)('a' + i), advances[i]);
        var t = new SceneObject("label").Add<UiText>();
        t.Font = font;
        t.FontSize = 10;
        return t;
    }

    [Theory]
    [InlineData(24, "ab")]
    [InlineData(26, "abc")]
    [InlineData(30, "abc")]
    [InlineData(4, "")]
    [InlineData(6, "a")]
    public void StrippingRoundsTheLastCharacterToTheNearerSide(int maxWidth, string expected) =>
        Assert.Equal(expected, MyUtils.StripTextStringLength(Label(10, 10, 10), "abc", maxWidth));

    [Theory]
    [InlineData(10, "abc", 31)]
    [InlineData(20, "abc", 62)]
    [InlineData(10, "ac?", 31)]
    [InlineData(10, "", 0)]
    public void TextLengthSumsAdvancesAtTheLabelsSize(int size, string message, int expected)
    {
        var t = Label(10, 10, 11);
        t.FontSize = size;
        Assert.Equal(expected, MyUtils.CalculateLengthOfText(t, message));
    }

    private static (SceneObject root, SceneObject hidden) Tree()
    {
        var root = new SceneObject("root");
        root.Add<UiText>();
        root.Add<UiButton>();
        var child = new SceneObject("child", root.Transform);
        child.Add<UiImage>();
        child.Add<UiToggle>();
        var hidden = new SceneObject("hidden", root.Transform);
        hidden.Add<UiText>().Color = Color.Clear;
        hidden.Add<UiButton>();
        hidden.Add<UiToggle>();
        hidden.Activate(false);
        return (root, hidden);
    }

    [Fact]
    public void TextsAndImagesIncludeInactiveChildrenButtonsAndTogglesDoNot()
    {
        var (root, _) = Tree();
        Assert.Equal(2, MyUtils.GetTextComponts(root, true)!.Length);
        Assert.Single(MyUtils.GetTextComponts(root, false)!);
        Assert.Single(MyUtils.GetImageComponts(root, true)!);
        Assert.Empty(MyUtils.GetImageComponts(root, false)!);
        Assert.Single(MyUtils.GetButtonComponent(root, true)!);
        Assert.Single(MyUtils.GetToggleComponent(root, true)!);
        Assert.Null(MyUtils.GetTextComponts(null!, true));
        Assert.Null(MyUtils.GetButtonComponent(null!, true));
    }

    [Fact]
    public void GreyingSkipsFullyTransparentElementsAndRestoringClearsTheMaterial()
    {
        var grey = new Material(null, "UI-Grey_Mat");
        var asked = new List<string>();
        MyUtils.LoadMaterial = p => { asked.Add(p); return grey; };
        var (root, hidden) = Tree();
        var clearText = hidden.Get<UiText>()!;
        var own = new Material(null, "own");
        clearText.Material = own;

        MyUtils.SetComsGray(root, true, true);
        Assert.Equal(new[] { "Assets/Res/art/materials/UI-Grey_Mat.mat" }, asked);
        Assert.Same(grey, root.Get<UiText>()!.Material);
        Assert.Same(grey, root.Transform.FindPath("child")!.Object.Get<UiImage>()!.Material);
        Assert.Same(own, clearText.Material);

        MyUtils.SetComsGray(root, false, true);
        Assert.Null(root.Get<UiText>()!.Material);
        Assert.Same(own, clearText.Material);
        Assert.Single(asked);
        MyUtils.SetComsGray(null!, true, true);
    }

    [Fact]
    public void FindBtnReplacesTheClickDelegateAndRaycastSwitchNeedsAGraphic()
    {
        var (root, _) = Tree();
        var clicks = new List<string>();
        Assert.Null(MyUtils.FindBtn(root.Transform, "missing", _ => clicks.Add("x")));
        var node = MyUtils.FindBtn(root.Transform, "child", go => clicks.Add("first " + go.Name));
        MyUtils.FindBtn(root.Transform, "child", go => clicks.Add("second " + go.Name));
        node!.Object.Get<UIEventTriggerListener>()!.Click();
        Assert.Equal(new[] { "second child" }, clicks);

        MyUtils.EnableUIRaycastSafe(root.Transform, "child", false);
        Assert.False(node.Object.Get<UiImage>()!.RaycastTarget);
        MyUtils.EnableUIRaycastSafe(root.Transform, "missing", false);
        new SceneObject("bare", root.Transform);
        MyUtils.EnableUIRaycastSafe(root.Transform, "bare", false);
    }
}
