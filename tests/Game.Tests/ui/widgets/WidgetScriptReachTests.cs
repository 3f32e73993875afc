/*
 * Runs one Lua script against four widgets to prove that scripts can reach their fields, methods,
 * static helpers and nested enums. The widgets are put into the script's globals, the script
 * changes them and returns four values, and the asserts check both those values and the changed
 * objects.
 */
using System.Numerics;
using Engine;
using Game.Ui;
using Ravel;

namespace Game.Tests.Ui.Widgets;

/// <summary>The members of the small widgets that the panel scripts read, write and call.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class WidgetScriptReachTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    private readonly LuaEnv m_env = new();

    public void Dispose()
    {
        // The script environment holds references to engine objects, so it is disposed before the
        // host.
        m_env.Dispose();
        m_host.Dispose();
    }

    [Fact]
    public void AScriptFoldsSizesAndSlidesThroughTheWidgetsMembers()
    {
        var bar = UiRect.CreateObject("Bar");
        var folder = new SceneObject("Folder").Add<UIFolder>();
        folder.viewPort1 = bar;
        folder.to1 = new Vector2(10, 10);
        var capped = UiRect.CreateObject("Capped").Object.Add<ContentMaxSizeFitter>();
        var cover = UiRect.CreateObject("Cover").Object.Add<UIRectSizeFitter>();
        var row = UiRect.CreateObject("Row").Object.Add<UIBounceBtnMenu>();
        m_env.Global.Set("folder", folder);
        m_env.Global.Set("capped", capped);
        m_env.Global.Set("cover", cover);
        m_env.Global.Set("row", row);
        var r = m_env.DoString("""
            local was = folder._fold
            folder:SetFold(true)
            capped.maxSize = CS.System.Numerics.Vector2(300, 0)
            cover.m_sizeByManu = true
            local size = CS.UIRectSizeFitter.GetFixSize(1000, 1000, CS.UIRectSizeFitter.SizeAdaptType.FixWidth)
            return was, folder._fold, size.Y, row:Bounce(false)
            """)!;
        Assert.Equal(false, r[0]);
        Assert.Equal(true, r[1]);
        // FixWidth keeps the width of 1000 and derives the height as 1000 × 9 / 16 = 562.5,
        // ignoring the height passed in.
        Assert.Equal(562.5, Convert.ToDouble(r[2]), 3);
        Assert.Equal(0.2, Convert.ToDouble(r[3]), 3);
        Assert.Equal(new Vector2(300, 0), capped.maxSize);
        Assert.True(cover.m_sizeByManu);
        // The tween is there because SetFold(true) ran in the script.
        Assert.NotNull(folder.tween1);
    }
}
