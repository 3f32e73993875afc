/*
 * Checks that a Lua script can drive the loop list through its binding. Run publishes the rig's
 * list and template as globals and executes a chunk whose panel table collects the callbacks'
 * results. Ids then copies the filled ids back into C#. Each test steps the host once before it
 * scrolls, and disposal ends the script environment before the host.
 */
using Engine;
using Ravel;

namespace Game.Tests.Ui.Lists;

/// <summary>The list driven by a script, its fill given in the (table, function) form through the binding.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class UILoopScrollView2ScriptTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LuaEnv m_env = new();

    public void Dispose()
    {
        m_env.Dispose();
        m_host.Dispose();
    }

    /// <summary>
    /// The id is stored before the spliced-in fill text runs, so a fill that throws still leaves
    /// its id in panel.ids. The doubled braces mark the splice, which leaves Lua's own single
    /// braces literal.
    /// </summary>
    private LuaTable Run(ListRig rig, string fill)
    {
        m_env.Global.Set("list", rig.List);
        m_env.Global.Set("template", rig.Template);
        return (LuaTable)m_env.DoString($$"""
            local panel = { ids = {}, n = 0, recycled = 0 }
            function panel:OnFill(go, id)
                self.n = self.n + 1
                self.ids[self.n] = id
                {{fill}}
            end
            function panel:OnRecycle(go, id) self.recycled = self.recycled + 1 end
            list:SetRemoveCallback(nil, panel, panel.OnRecycle)
            list:Init(template, 10000, -1, 1, nil, panel, panel.OnFill, false)
            return panel
            """)![0]!;
    }

    private static List<int> Ids(LuaTable panel)
    {
        var ids = panel.Get<LuaTable>("ids");
        var list = new List<int>();
        // Lua arrays start at 1.
        for (int i = 1; i <= ids.Length; i++)
        {
            ids.Get(i, out int id);
            list.Add(id);
        }
        return list;
    }

    [Fact]
    public void AScriptFillsTenThousandRowsInOrderWithAHandfulOfObjects()
    {
        var rig = new ListRig();
        var panel = Run(rig, "");
        m_host.Step();
        Assert.Equal(Enumerable.Range(0, 12), Ids(panel));
        float span = rig.Content.Rect.Height - rig.Viewport.Rect.Height;
        Assert.Equal(10000 * 50 - 500, span);
        // Less than a row a step: a pass shows the new cells before it hands back the old ones.
        int most = 0;
        for (float y = 0; y < span; y += 45)
        {
            rig.Scroll.VerticalNormalizedPosition = 1 - y / span;
            most = Math.Max(most, rig.List.LiveObjectCount);
        }
        // The loop stops short of the end (499500 is exactly 11100 steps of 45), so the last rows
        // need this move.
        rig.Scroll.VerticalNormalizedPosition = 0;
        // Every row filled once as it came in, in id order, by objects handed on.
        Assert.Equal(Enumerable.Range(0, 10000), Ids(panel));
        Assert.InRange(most, 12, 14);
        panel.Get("recycled", out int recycled);
        // Each row was filled once, so all but those still shown must have been handed back.
        Assert.Equal(10000 - rig.List.ShownIds.Count, recycled);
        Assert.Equal(rig.List.ShownIds.Order(), rig.ShownBySibling());
    }

    [Fact]
    public void AThrowingScriptFillIsLoggedOnceAndTheListGoesOn()
    {
        using var log = new LogCapture();
        var rig = new ListRig();
        var panel = Run(rig, "if id >= 3 then error('no such row ' .. id) end");
        m_host.Step();
        rig.Scroll.VerticalNormalizedPosition = 0.5f;
        Assert.InRange(rig.List.ShownIds.Count, 12, 14);
        // Twelve rows at the top and at least twelve around the middle are recorded, failed fills
        // included.
        Assert.True(Ids(panel).Count > 20);
        Assert.Single(log.Errors, e => e.Contains("fill callback") && e.Contains("no such row 3"));
    }
}
