using Engine;

namespace Game.Entity;

// Display helpers for dialogs and interface screens: every entity but one hidden and shown again, views put back
// on the ground.
public partial class ViewEntityManager
{
    public readonly List<Renderer> m_hidedRenderer = new();
    public readonly List<Engine.Canvas> m_hidedCanvas = new();

    /// <summary>Shows what an earlier call hid; with <paramref name="visable"/> false then hides every view but <paramref name="ignore"/>.</summary>
    public void SetEntitysVisible(bool visable, int ignore)
    {
        foreach (var r in m_hidedRenderer)
            if (EngineObject.IsAlive(r)) r.Enabled = true;
        m_hidedRenderer.Clear();
        foreach (var c in m_hidedCanvas)
            if (EngineObject.IsAlive(c))
            {
                c.Enabled = true;
                TellMainMenu(c, true);
            }
        m_hidedCanvas.Clear();
        if (visable) return;
        foreach (var (id, view) in GetAllViewEntities())
        {
            if (id == ignore || !EngineObject.IsAlive(view)) continue;
            foreach (var r in view.Object.FindAllInTree<Renderer>())
                if (r.Enabled)
                {
                    r.Enabled = false;
                    m_hidedRenderer.Add(r);
                }
            foreach (var c in view.Object.FindAllInTree<Engine.Canvas>())
                if (c.Enabled)
                {
                    c.Enabled = false;
                    m_hidedCanvas.Add(c);
                    TellMainMenu(c, false);
                }
        }
    }

    /// <summary>The source under which the main menu's switches by this helper are counted.</summary>
    public const string MainMenuSource = "vem";

    // The main menu keeps count of who switched it off, so each hide and show here is reported under its source.
    private static void TellMainMenu(Engine.Canvas canvas, bool on)
    {
        if (canvas.Object.Name.Contains("MainMenu", StringComparison.Ordinal))
            Core.DataUserInfoManager.Instance.OnSetMainCityCanvasEnable(MainMenuSource, on);
    }

    /// <summary>Puts every view back on the topmost ground below it.</summary>
    public void ResetAllViewEntityHeight()
    {
        foreach (var view in GetAllViewEntities().Values)
            if (EngineObject.IsAlive(view)) view.PutOnGround();
    }
}
