/*
 * Prepares the pages once and then moves between them: SetAndStart has to run first, since it
 * sizes the content and fills posList with a normalised position per page, and until then drags
 * and Step do nothing. A drag's end picks a page from posList, announces it at once and leaves a
 * target that Step approaches frame by frame, while pageTo jumps there directly. Both ways go
 * through SetPageIndex for the announcement and GetIndex for the toggle.
 */
using Engine;
using Game.Core;

namespace Game.Ui;

/// <summary>
/// Turns a horizontal scroll view into pages of its own width: after a drag it springs to the page nearest where
/// the drag was heading, switches that page's toggle on and announces the page by callback and by event.
/// </summary>
public sealed class UIScrollPageView : Behaviour, IDragStartHandler, IDragEndHandler
{
    public UiScrollView? rect;
    public UiRect? content;
    public float targethorizontal;
    public bool isDragging;
    public readonly List<float> posList = [];
    public int currentPageIndex = -1;
    public Action<int>? OnPageChanged;
    public bool stopMove = true;
    public float springSpeed = 1;
    public float dragSensitivity = 2;
    public float startTime;
    public float startDragHorizontal;
    public Transform? toggleList;
    public bool hasInited;
    private bool m_reportedSinglePage;

    protected override void OnAwake() => hasInited = false;

    public void SetAndStart(int number)
    {
        rect = Object.Get<UiScrollView>();
        content = rect?.Content;
        if (content == null || Transform is not UiRect own) return;
        float w = own.Rect.Width, h = own.Rect.Height;
        content.SizeDelta = new System.Numerics.Vector2(w * number, h);
        float range = content.Rect.Width - w;
        if (range <= 0 && !m_reportedSinglePage)
        {
            m_reportedSinglePage = true;
            Log.Warning($"ui: the page view {Object.Name} has no room to turn (one page or none); its pages stand at 0");
        }
        // Page i stands at w * i / range, because the normalised position covers only the width
        // beyond one view: three pages 400 wide give a range of 800 and the positions 0, 0.5 and
        // 1.
        for (int i = 0; i < content.ChildCount; i++) posList.Add(range > 0 ? w * i / range : 0);
        hasInited = true;
    }

    public void pageTo(int index)
    {
        if (rect == null || index < 0 || index >= posList.Count) return;
        rect.HorizontalNormalizedPosition = posList[index];
        SetPageIndex(index);
        GetIndex(index);
    }

    public void SetPageIndex(int index)
    {
        // A repeated index ends here, so springing back to the same page announces nothing; the
        // initial -1 lets page 0 be announced the first time.
        if (index == currentPageIndex) return;
        currentPageIndex = index;
        OnPageChanged?.Invoke(index);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UISCROL_PAGEVIEW_TURING, [index]);
    }

    public void GetIndex(int index)
    {
        if (toggleList == null || index < 0 || index >= toggleList.ChildCount) return;
        if (toggleList.GetChild(index).Object.Get<UiToggle>() is { } toggle) toggle.IsOn = true;
    }

    public void OnDragStart(PointerEvent e) => BeginDrag();

    public void OnDragEnd(PointerEvent e) => EndDrag();

    public void BeginDrag()
    {
        if (!hasInited || rect == null) return;
        isDragging = true;
        startDragHorizontal = rect.HorizontalNormalizedPosition;
    }

    public void EndDrag()
    {
        if (!hasInited || rect == null || posList.Count == 0) return;
        float h = rect.HorizontalNormalizedPosition;
        // Extends the drag by its own length times the sensitivity: a drag from 0 to 0.1 with 2
        // gives 0.3, which is nearer to 0.5 than to 0, so a short drag already turns a three-page
        // view.
        float p = Math.Clamp(h + (h - startDragHorizontal) * dragSensitivity, 0, 1);
        int index = 0;
        for (int i = 1; i < posList.Count; i++)
            if (MathF.Abs(posList[i] - p) < MathF.Abs(posList[index] - p)) index = i;
        SetPageIndex(index);
        GetIndex(index);
        targethorizontal = posList[index];
        isDragging = false;
        startTime = 0;
        stopMove = false;
    }

    protected override void OnUpdate() => Step(GameTime.Delta);

    public void Step(float dt)
    {
        if (!hasInited || rect == null || isDragging || stopMove) return;
        startTime += dt;
        float h = rect.HorizontalNormalizedPosition;
        // The share of the remaining way grows with time and reaches 1 after 1 / springSpeed
        // seconds, so the last step lands on the target itself.
        rect.HorizontalNormalizedPosition = h + (targethorizontal - h) * MathF.Min(1, startTime * springSpeed);
        if (startTime * springSpeed >= 1) stopMove = true;
    }
}
