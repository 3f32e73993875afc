using Engine;
using Game.Core;
using Game.Entity;

namespace Game.Features;

/// <summary>
/// The spirit-gather puzzle of a gathering: it opens the puzzle panel for the gathering's time and, when the
/// puzzle ends either way, lets the player view leave the spirit gathering.
/// </summary>
public sealed class LittePlayManager : Behaviour
{
    public const string PuzzlePanel = "UISpiritGatherPanel";

    public ViewCollection? m_collection;
    public int m_collectionDuring;

    public void StartPingTuPlay(ViewCollection collection, int collectionDuring)
    {
        m_collection = collection;
        m_collectionDuring = collectionDuring;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [PuzzlePanel, collection.m_id, collectionDuring]);
    }

    public void FinishPingTuPlay(bool isCollectSuc)
    {
        m_collection = null;
        m_collectionDuring = 0;
        if (Object.Get<ViewAvatar>() is { } avatar) avatar.isEnterSpiritGather = false;
        if (!isCollectSuc) Log.Info("spirit gather: the puzzle ended without a catch");
    }
}
