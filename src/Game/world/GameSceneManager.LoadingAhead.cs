using System.Collections;
using Engine;
using Game.Ui;

namespace Game.World;

// The loading panel built ahead, at start-up and on the login scene, so that a switch's first showing of it only
// wakes it.
public sealed partial class GameSceneManager
{
    private Routine? m_prepareLoadingPanelCr;

    // Our own: at start-up and on a return to the login scene, once the interface can build it, the default loading
    // panel is built under the UI manager's hidden holder and prepared over the frames after (see
    // UIManager.PrepareUIInFrames). A switch that begins before the end shows the instance as it is; one that shows
    // another panel leaves it held.
    private void PrepareLoadingPanelAhead()
    {
        if (m_prepareLoadingPanelCr != null || !Object.ActiveInTree) return;
        m_prepareLoadingPanelCr = StartRoutine(PrepareLoadingPanelOnceUIIsUp());
    }

    private IEnumerator PrepareLoadingPanelOnceUIIsUp()
    {
        string? name = null;
        Guarded("loading panel ahead", () => name = SwitchConfig.TryGetLoading(DefaultLoadingId, out var row) ? row.UiName : null);
        if (string.IsNullOrEmpty(name))
        {
            m_prepareLoadingPanelCr = null;
            yield break;
        }
        // A switch under way shows its loading panel as it is built there; the panel is built ahead after it.
        while (m_isLoadingScene || UIManager.Singleton() is not { } ready || ready.GetCurrentUIPropertyWithName(name) == null) yield return null;
        // The frame the interface came up in is left to it.
        yield return null;
        if (!m_isLoadingScene && UIManager.Singleton() is { } ui)
            yield return Guarded("loading panel ahead", ui.PrepareUIInFrames(name));
        m_prepareLoadingPanelCr = null;
    }
}
