using System.Numerics;

namespace Engine;

/// <summary>
/// A UI dropdown: the index of the selected option, and an event when the selection changes. A click opens the
/// list of options under it (drawn above the rest of its panel), a click on an option chooses it and closes the
/// list, a click on the dropdown again or anywhere else closes it. While the dropdown has the selection it holds
/// the keyboard: Enter, Space or Down opens the list; in the open list Up and Down move the highlight, Enter or
/// Space chooses it and Escape closes the list.
/// </summary>
public class UiDropdown : Behaviour, IClickHandler, ISelectHandler, IDeselectHandler, IUpdateSelectedHandler
{
    public const string ListName = "List";

    private int m_value;
    private UiRect? m_list;
    private readonly List<UiImage> m_rows = new();
    private int m_highlight;

    public List<string> Options { get; } = new();

    /// <summary>Fired with the new index when it changes; null once detached.</summary>
    public UiEvent<int>? ValueChanged { get; set; } = new();

    /// <summary>The label that shows the chosen option; none leaves the showing to the owner.</summary>
    public UiText? CaptionText { get; set; }

    /// <summary>The background of each option row in the open list.</summary>
    public Sprite? ItemSprite { get; set; }

    public int ItemFontSize { get; set; } = 28;

    /// <summary>The height of one option row; 0 takes the dropdown's own height.</summary>
    public float ItemHeight { get; set; }

    /// <summary>The tint of a row's sprite; clear by default, so only the highlighted row shows its sprite.</summary>
    public Color ItemColor { get; set; } = new(1, 1, 1, 0);

    public Color HighlightColor { get; set; } = new(1, 1, 1, 1);

    /// <summary>The opaque ground of the open list.</summary>
    public Color ListColor { get; set; } = new(0.06f, 0.07f, 0.1f, 1);

    /// <summary>The colour of the option texts; by default the caption's.</summary>
    public Color? ItemTextColor { get; set; }

    public bool IsOpen => m_list != null && IsAlive(m_list);

    /// <summary>The option the keys point at in the open list.</summary>
    public int HighlightedIndex => m_highlight;

    public int Value
    {
        get => m_value;
        set
        {
            if (m_value == value) return;
            m_value = value;
            RefreshShownValue();
            ValueChanged?.Invoke(value);
        }
    }

    /// <summary>The player's pick of an option; virtual so that a subclass can react to the click itself.</summary>
    public virtual void Select(int index)
    {
        if (index < 0 || (Options.Count > 0 && index >= Options.Count)) return;
        Value = index;
    }

    /// <summary>Shows the chosen option in <see cref="CaptionText"/>, when there is one.</summary>
    public void RefreshShownValue()
    {
        if (!IsAlive(CaptionText)) return;
        CaptionText.Text = m_value >= 0 && m_value < Options.Count ? Options[m_value] : "";
    }

    // Explicit, so that a subclass may give the click a meaning of its own by implementing the handler again.
    void IClickHandler.OnClick(PointerEvent e)
    {
        if (IsOpen) Hide();
        else Show();
    }

    /// <summary>Opens the list of options (nothing to open without options).</summary>
    public void Show()
    {
        if (IsOpen || Options.Count == 0 || Transform is not UiRect own || !ActiveAndEnabled) return;
        float rowHeight = ItemHeight > 0 ? ItemHeight : Math.Max(1, own.Rect.Height);
        m_list = UiRect.CreateObject(ListName, own);
        m_list.Object.Layer = Object.Layer;
        m_list.AnchorMin = new Vector2(0, 0);
        m_list.AnchorMax = new Vector2(1, 0);
        m_list.Pivot = new Vector2(0.5f, 1);
        m_list.SizeDelta = new Vector2(0, rowHeight * Options.Count);
        m_list.AnchoredPosition = Vector2.Zero;
        // Its own sorting puts the list over the elements that follow the dropdown in its panel.
        var canvas = m_list.Object.Add<Canvas>();
        canvas.OverrideSorting = true;
        var outer = SortingCanvas();
        canvas.SortingLayerName = outer?.SortingLayerName ?? "Default";
        canvas.SortingOrder = outer == null ? short.MaxValue : (int)Math.Min(int.MaxValue, (long)outer.SortingOrder + short.MaxValue);
        // An opaque ground under the rows, so nothing behind the list shows through, with the dropdown's own frame over it.
        m_list.Object.Add<UiImage>().Color = ListColor;
        if (Object.Get<UiImage>() is { Sprite: { } look } own2)
        {
            var frame = UiRect.CreateObject("Frame", m_list);
            frame.Object.Layer = Object.Layer;
            Stretch(frame, Vector2.Zero);
            var image = frame.Object.Add<UiImage>();
            image.Sprite = look;
            image.Type = own2.Type;
            image.RaycastTarget = false;
        }
        m_rows.Clear();
        for (int i = 0; i < Options.Count; i++) m_rows.Add(Row(i, rowHeight));
        m_highlight = Math.Clamp(m_value, 0, Options.Count - 1);
        Paint();
    }

    private UiImage Row(int index, float height)
    {
        var row = UiRect.CreateObject("Item" + index, m_list);
        row.Object.Layer = Object.Layer;
        row.AnchorMin = new Vector2(0, 1);
        row.AnchorMax = new Vector2(1, 1);
        row.Pivot = new Vector2(0.5f, 1);
        row.SizeDelta = new Vector2(0, height);
        row.AnchoredPosition = new Vector2(0, -height * index);
        var image = row.Object.Add<UiImage>();
        image.Sprite = ItemSprite;
        if (ItemSprite != null) image.Type = UiImageType.Sliced;
        var item = row.Object.Add<UiDropdownItem>();
        item.Dropdown = this;
        item.Index = index;
        var label = UiRect.CreateObject("Text", row);
        label.Object.Layer = Object.Layer;
        Stretch(label, new Vector2(-32, 0));
        var text = label.Object.Add<UiText>();
        text.RaycastTarget = false;
        text.RichText = false;
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.FontSize = ItemFontSize;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = ItemTextColor ?? (IsAlive(CaptionText) ? CaptionText.Color : new Color(1, 1, 1, 1));
        if (IsAlive(CaptionText)) text.FontChain = CaptionText.FontChain;
        text.Text = Options[index];
        return image;
    }

    private static void Stretch(UiRect rect, Vector2 sizeDelta)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = Vector2.Zero;
    }

    private Canvas? SortingCanvas()
    {
        for (var t = Transform; t != null; t = t.Parent)
            if (t.Object.Get<Canvas>() is { } c && (c.OverrideSorting || c.IsRootCanvas)) return c;
        return null;
    }

    /// <summary>After the options changed: the caption, and the open list's rows, show the new ones.</summary>
    public void RefreshOptions()
    {
        RefreshShownValue();
        if (!IsOpen) return;
        int highlight = m_highlight;
        Hide();
        Show();
        Highlight(Math.Min(highlight, m_rows.Count - 1));
    }

    /// <summary>Closes the open list.</summary>
    public void Hide()
    {
        if (m_list != null) DestroyNow(m_list.Object);
        m_list = null;
        m_rows.Clear();
    }

    /// <summary>An option row was clicked: choose it and close.</summary>
    internal void Choose(int index)
    {
        Hide();
        Select(index);
    }

    internal void Highlight(int index)
    {
        if (!IsOpen || index < 0 || index >= m_rows.Count) return;
        m_highlight = index;
        Paint();
    }

    private void Paint()
    {
        for (int i = 0; i < m_rows.Count; i++) m_rows[i].Color = i == m_highlight ? HighlightColor : ItemColor;
    }

    public void OnSelect(PointerEvent? e) => Input.CaptureKeyboard(this);

    public void OnDeselect(PointerEvent? e)
    {
        Input.ReleaseKeyboard(this);
        Hide();
    }

    public void OnUpdateSelected(PointerEvent? e)
    {
        if (!ActiveAndEnabled) return;
        bool enter = Input.Typing.Pressed(Key.Enter) || Input.Typing.Pressed(Key.Space);
        if (!IsOpen)
        {
            if (enter || Input.Typing.Pressed(Key.Down)) Show();
            return;
        }
        if (Input.Typing.Pressed(Key.Escape)) Hide();
        else if (enter) Choose(m_highlight);
        else if (Input.Typing.Pressed(Key.Down)) Highlight(Math.Min(m_rows.Count - 1, m_highlight + 1));
        else if (Input.Typing.Pressed(Key.Up)) Highlight(Math.Max(0, m_highlight - 1));
    }

    protected override void OnEnabled() => RefreshShownValue();

    protected override void OnDisabled()
    {
        Input.ReleaseKeyboard(this);
        Hide();
    }
}
