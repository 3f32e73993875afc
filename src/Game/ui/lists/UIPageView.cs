using Engine;

namespace Game.Ui;

/// <summary>
/// Pages on a snapping list: one dot per page following the list's nearest item, and after a swipe the choice
/// between snapping back to the nearest page and going on to the neighbouring one. Scripts set the page count.
/// </summary>
public sealed class UIPageView : Behaviour
{
    public Transform? dotsRoot;
    /// <summary>Release speed (units a second) from which a swipe goes on to the neighbouring page.</summary>
    public int scrollMinDis = 50;
    private int pageCount = 1;
    public UiScrollView? rect;
    public SnapListView? loopList;
    public readonly List<UiToggle> dotList = [];
    private bool m_warnedNoList;

    public int PageCount
    {
        get => pageCount;
        set
        {
            pageCount = value;
            RefreshDotList();
        }
    }

    protected override void OnAwake()
    {
        rect = Object.Get<UiScrollView>();
        loopList = Object.Get<SnapListView>();
        if (loopList == null)
        {
            if (!m_warnedNoList) Log.Warning($"ui: the page view {Object.Name} has no snapping list beside it; it stays still");
            m_warnedNoList = true;
            return;
        }
        loopList.OnBeginDragAction = static _ => { };
        loopList.OnDraggingAction = static _ => { };
        loopList.OnEndDragAction = _ => OnEndDrag();
        loopList.OnSnapNearestChanged = _ => UpdateAllDots();
    }

    private int Nearest => loopList?.CurSnapNearestItemIndex ?? -1;

    private void RefreshDotList()
    {
        dotList.Clear();
        if (dotsRoot == null || dotsRoot.Children.Count == 0) return;
        var template = dotsRoot.Children[0].Object;
        while (dotsRoot.Children.Count < pageCount)
        {
            string name = dotsRoot.Children.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Game.Util.MyUtils.Instantiate(template, dotsRoot).Name = name;
        }
        for (int i = Math.Max(0, pageCount); i < dotsRoot.Children.Count; i++) dotsRoot.Children[i].Object.Activate(false);
        int nearest = Nearest;
        for (int i = 0; i < pageCount; i++)
        {
            var child = dotsRoot.Children[i].Object;
            var toggle = child.Get<UiToggle>();
            if (toggle == null) continue;
            child.Activate(true);
            toggle.IsOn = i == nearest;
            dotList.Add(toggle);
        }
    }

    private void UpdateAllDots()
    {
        int idx = Nearest;
        if (idx >= 0 && idx < pageCount && idx < dotList.Count) dotList[idx].IsOn = true;
    }

    /// <summary>After a swipe: back to the nearest page, or on to its neighbour when the release was fast enough.</summary>
    private void OnEndDrag()
    {
        if (loopList == null) return;
        float vx = loopList.Velocity.X;
        int idx = loopList.CurSnapNearestItemIndex;
        var item = loopList.GetShownItemByItemIndex(idx);
        if (item == null)
        {
            loopList.ClearSnapData();
            return;
        }
        if (MathF.Abs(vx) < scrollMinDis)
        {
            loopList.SetSnapTargetItemIndex(idx);
            return;
        }
        float c = loopList.ItemLeftInViewport(item);
        if (vx > 0) loopList.SetSnapTargetItemIndex(c < 0 ? idx : idx - 1);
        else loopList.SetSnapTargetItemIndex(c > 0 ? idx : idx + 1);
    }
}
