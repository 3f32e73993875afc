using Engine;
using Game.Core;
using Game.Ui;

namespace Game.Tests;

public sealed partial class SessionTests
{
    /// <summary>
    /// After world entry (run at the end of the login-panel session: a second world entry in one process does not
    /// settle) the sample panel is opened and its chat column flung on the fake clock at a steady ten
    /// rows a frame: from the top, from row 5,000 and from row 300 before the end to the last row (the jumps
    /// between the flings keep the run short; filling every row costs about 25 s). No row object is made after
    /// the first screen of a fling, each row is filled as it enters and recycled as it leaves, in id order.
    /// </summary>
    private void FlingsTheSamplePanelsChatColumnThroughItsRows()
    {
        // The fills the panel's script makes, as they happen.
        Scripts.DoString("""
            FILLS = {}
            local M = require("UI/UIListSample")
            local fill = M.OnFill
            M.OnFill = function(self, go, id) FILLS[#FILLS + 1] = id fill(self, go, id) end
            """);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UIListSample"]);
        static UILoopScrollView2? Chat() => SceneObject.FindByName("UIListSample")?.Transform.FindPath("Chat")?.Object.Get<UILoopScrollView2>();
        Assert.True(Pump(() => Chat() is { CellCount: 10000 } c && c.ShownIds.Count > 0), "the sample panel did not fill its chat column");
        var list = Chat()!;
        var recycled = new List<int>();
        list.SetRemoveCallback((_, id) => recycled.Add(id), null, null);
        var scroll = list.Object.Get<UiScrollView>()!;
        m_run.Host.Step(2);
        List<int> Fills()
        {
            var s = (string)Scripts.DoString("local t = FILLS FILLS = {} return table.concat(t, ',')")![0]!;
            return s.Length == 0 ? [] : s.Split(',').Select(int.Parse).ToList();
        }

        var view = scroll.Viewport!.Rect.Height;
        float row = list.Cells[0].height;
        // The rows a view shows, a part row at either edge, and the one row out of view on each side (the margins).
        int bound = (int)MathF.Ceiling(view / row) + 1 + 2;
        var firstScreen = new HashSet<SceneObject>(scroll.Content!.Children.Select(c => c.Object));
        var shownBefore = new HashSet<int>(list.ShownIds);
        Fills();
        recycled.Clear();
        int lastShown = 0, frames = 0, maxMoved = 0, afterJump = 0;
        bool settled = false;

        void Fling(int count)
        {
            for (int f = 0; f < count; f++, frames++)
            {
                // A fling kept at one pace, ten rows a frame.
                scroll.Velocity = new System.Numerics.Vector2(0, 15000);
                float y0 = scroll.Content!.AnchoredPosition.Y;
                m_run.Host.Step(1);
                maxMoved = Math.Max(maxMoved, (int)MathF.Ceiling(MathF.Abs(scroll.Content!.AnchoredPosition.Y - y0) / row));
                var shown = list.ShownIds.ToList();
                var now = new HashSet<int>(shown);
                var fills = Fills();
                Assert.Equal(now.Except(shownBefore).Order(), fills.Order());
                Assert.Equal(shownBefore.Except(now).Order(), recycled.Order());
                foreach (var id in recycled) Assert.Null(list.Cells[id].obj);
                recycled.Clear();
                shownBefore = now;
                Assert.True(shown.Count <= bound, $"frame {f}: {shown.Count} rows shown, bound {bound}");
                // Rows are shown before others are hidden, so the objects handed on this frame wait in the pool.
                Assert.True(list.LiveObjectCount <= Math.Max(bound + maxMoved, afterJump), $"frame {f}: {list.LiveObjectCount} objects, bound {bound}, {maxMoved} rows a frame");
                // Over the first screen the margin above the view fills up and the pool reaches the fling's pace.
                if (!settled) foreach (var id in shown) firstScreen.Add(list.Cells[id].obj!);
                settled |= scroll.Content!.AnchoredPosition.Y >= view;
                foreach (var id in shown) Assert.True(firstScreen.Contains(list.Cells[id].obj!), $"frame {f}: row {id} has a new object; {firstScreen.Count} objects before");
                Assert.Equal(shown.Order(), shown.OrderBy(id => list.Cells[id].obj!.Transform.SiblingIndex));
                lastShown = Math.Max(lastShown, shown.Max());
            }
        }

        void JumpTo(float normalized)
        {
            scroll.Velocity = System.Numerics.Vector2.Zero;
            scroll.VerticalNormalizedPosition = normalized;
            m_run.Host.Step(1);
            var now = new HashSet<int>(list.ShownIds);
            Assert.Equal(now.Except(shownBefore).Order(), Fills().Order());
            Assert.Equal(shownBefore.Except(now).Order(), recycled.Order());
            recycled.Clear();
            shownBefore = now;
            // A jump shows its whole screen before the old one is hidden: those objects stay in the pool.
            afterJump = list.LiveObjectCount;
            firstScreen.UnionWith(scroll.Content!.Children.Select(c => c.Object));
        }

        Fling(30);
        Assert.True(lastShown > 250, $"the fling reached row {lastShown} only");
        JumpTo(0.5f);
        Fling(30);
        JumpTo(0.03f);
        while (lastShown < 9999 && frames < 1000) Fling(50);
        Assert.Contains(9999, list.ShownIds);
        Assert.True(m_run.Log.Contains("the chat column holds 10000 rows"));
    }
}
