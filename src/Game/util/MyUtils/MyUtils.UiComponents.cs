using Engine;
using Game.Ui;

namespace Game.Util;

// The helper library's UI component helpers: buttons, hit tests, component lists, greying and text widths.
public static partial class MyUtils
{
    public const string GreyUiMaterialPath = "Assets/Res/art/materials/UI-Grey_Mat.mat";

    /// <summary>The node at <paramref name="subPath"/> under <paramref name="root"/>, its click delegate replaced by <paramref name="del"/>.</summary>
    public static Transform? FindBtn(Transform root, string subPath, Action<SceneObject>? del)
    {
        var node = FindTrans(root, subPath);
        if (node == null) return null;
        UIEventTriggerListener.Get(node.Object).onClick = del;
        return node;
    }

    public static void EnableUIRaycastSafe(Transform root, string node, bool active)
    {
        var t = FindTrans(root, node);
        if (t == null) return;
        var graphic = t.Object.Get<UiGraphic>();
        if (!EngineObjectIsNull(graphic)) graphic!.RaycastTarget = active;
    }

    public static UiText[]? GetTextComponts(SceneObject root, bool includeChildren) => Collect<UiText>(root, includeChildren, includeInactive: true);

    public static UiImage[]? GetImageComponts(SceneObject root, bool includeChildren) => Collect<UiImage>(root, includeChildren, includeInactive: true);

    public static UiButton[]? GetButtonComponent(SceneObject root, bool includeChildren) => Collect<UiButton>(root, includeChildren, includeInactive: false);

    public static UiToggle[]? GetToggleComponent(SceneObject root, bool includeChildren) => Collect<UiToggle>(root, includeChildren, includeInactive: false);

    private static T[]? Collect<T>(SceneObject root, bool includeChildren, bool includeInactive) where T : class
    {
        if (EngineObjectIsNull(root)) return null;
        var list = new List<T>();
        if (includeChildren) root.FindAllInTree(list, includeInactive);
        else root.GetAll(list);
        return list.ToArray();
    }

    /// <summary>Greys the texts and images under <paramref name="root"/>, or gives them back their default material; fully transparent ones are left as they are.</summary>
    public static void SetComsGray(SceneObject root, bool isGray, bool includeChildren)
    {
        if (EngineObjectIsNull(root)) return;
        var m = isGray ? LoadMaterial(GreyUiMaterialPath) : null;
        if (isGray && m == null) Log.Warning("ui: grey material " + GreyUiMaterialPath + " could not be loaded; elements keep their default look");
        foreach (var t in GetTextComponts(root, includeChildren)!)
            if (t.Color.A != 0) t.Material = m;
        foreach (var i in GetImageComponts(root, includeChildren)!)
            if (i.Color.A != 0) i.Material = m;
    }

    /// <summary>The pixel width of <paramref name="message"/> in the label's font at its size; 0 without a font.</summary>
    public static int CalculateLengthOfText(UiText text, string message)
    {
        if (EngineObjectIsNull(text) || string.IsNullOrEmpty(message)) return 0;
        var font = text.Font;
        if (EngineObjectIsNull(font)) return 0;
        int sum = 0;
        foreach (var ch in message) sum += font!.GetAdvance(ch, text.FontSize);
        return sum;
    }

    public static string StripTextStringLength(UiText text, string input, int maxWidth)
    {
        if (string.IsNullOrEmpty(input)) return input ?? string.Empty;
        if (EngineObjectIsNull(text) || EngineObjectIsNull(text.Font)) return input;
        var font = text.Font!;
        int size = text.FontSize;
        return StripToWidth(input, maxWidth, ch => font.GetAdvance(ch, size));
    }
}
