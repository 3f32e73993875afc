using Engine;
using Game.Core;
using Game.Tests.Core;
using Game.Ui;

namespace Game.Tests.Ui.Lists;

/// <summary>
/// The shipped sample panel in a headless client at the login screen: its chat column of 10,000 rows flung on the
/// fake clock.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class ListSampleSessionTests : IDisposable
{
    private readonly HeadCodeServer m_headCode = new() { Body = """{ "patchVer": "1", "inAudit": "false", "abandoned": "false", "notice": "" }""" };
    private readonly StartupRun m_run = new();

    public ListSampleSessionTests()
    {
        m_run.UseSampleBundles();
        m_run.Boot(StartupRun.BootConfig($"\"HeadCodeUrl\": \"{m_headCode.HeadCodeUrl}\", \"DrevinChannel\": 3"));
        Assert.True(m_run.RunUntil(() => m_run.LoginRequests > 0), "the start-up never asked for the login screen");
        m_run.Host.Step(2);
    }

    public void Dispose()
    {
        m_run.Dispose();
        m_headCode.Dispose();
    }

    [Fact]
    public void TheChatColumnIsFlungRowByRowWithTheSameObjectsAndShowsItsLastRow()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UIListSample"]);
        Assert.True(m_run.RunUntil(() => SceneObject.FindByName("UIListSample")?.Transform.FindPath("Chat")?.Object.Get<UILoopScrollView2>() is { CellCount: 10000 }),
            "the sample panel did not fill its chat column");
        var chat = SceneObject.FindByName("UIListSample")!.Transform.FindPath("Chat")!.Object;
        var list = chat.Get<UILoopScrollView2>()!;
        var scroll = chat.Get<UiScrollView>()!;
        m_run.Host.Step(2);
        var content = scroll.Content!;
        float span = content.Rect.Height - scroll.Viewport!.Rect.Height;
        // A fling's pace, a row (50) a frame, through the first 600 rows.
        var objects = new HashSet<SceneObject>();
        int lastFirst = -1, live = -1;
        void Fling(float from, int frames)
        {
            for (int f = 0; f < frames; f++)
            {
                scroll.VerticalNormalizedPosition = 1 - Math.Min(span, from + 50 * f) / span;
                m_run.Host.Step(1);
                var shown = list.ShownIds;
                Assert.True(shown.Count > 0 && shown[0] >= lastFirst, "the shown rows went backwards");
                lastFirst = shown[0];
                Assert.Equal(shown.Order(), shown.OrderBy(id => list.Cells[id].obj!.Transform.SiblingIndex));
                foreach (var id in shown) objects.Add(list.Cells[id].obj!);
                // Live objects: the shown rows and at most the one handed on this frame.
                Assert.InRange(list.LiveObjectCount, shown.Count, shown.Count + 2);
                live = Math.Max(live, list.LiveObjectCount);
            }
        }
        Fling(0, 600);
        Assert.Contains(600, list.ShownIds);
        // The fling made no row object beyond the live ones: the column only hands its objects on.
        Assert.True(objects.Count <= live, $"{objects.Count} objects for {live} live");
        // And a jump to the end shows the last row.
        scroll.VerticalNormalizedPosition = 0;
        m_run.Host.Step(2);
        Assert.Contains(9999, list.ShownIds);
        Assert.Contains(m_run.Log.Entries, e => e.Message.Contains("the chat column holds 10000 rows"));
    }
}
