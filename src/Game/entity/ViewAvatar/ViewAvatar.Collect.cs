using System.Globalization;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;

namespace Game.Entity;

// Gathering: the server starts and ends it; the view shows the collect state with its bar or panel and, on success,
// the follow-up the gatherable's row names.
public partial class ViewAvatar
{
    public const string CollectUnlockPanel = "UICollectUnlockPanel";

    public static Func<uint, NPC_Pick?> PickRows { get; set; } = id => PickRow(id);

    private static NPC_Pick? PickRow(uint id)
    {
        try
        {
            var (r, found) = ConfigDataMP.GetNPC_Pick(id);
            return found ? r : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    private static NPC_Pick? PickOf(ViewEntity? gatherable) =>
        gatherable?.m_entity is { } e ? PickRows((uint)Math.Max(0, e.collectionId)) : null;

    public void OnApplyCollect(int collectionEntityId, int lifeTime)
    {
        var view = ViewEntityManager.Instance?.GetViewEntityByID(collectionEntityId);
        if (view == null) return;
        m_curCollection = view;
        var pick = PickOf(view);
        var ai = m_characterAI;
        if (ai?.m_machine != null && ai.m_collectState != null)
        {
            m_param.Clear();
            m_param.Add((uint)Math.Max(0, pick?.m_pickSkill ?? 0));
            m_param.Add(view.Transform.Position - Transform.Position);
            m_param.Add(lifeTime);
            m_param.Add(view);
            ai.m_collectState.SetParam(m_param);
            ai.m_machine.ChangeState(ai.m_collectState);
        }
        if (!isPlayer) return;
        isPlayingCollectSound = true;
        if (Audio.FMODManager.CanPlaySound() && pick is { m_pickingSound: not 0 })
            m_collectSound = Audio.FMODManager.PlaySoundFX(pick.m_pickingSound, Object, false, false, this);
        if (pick == null) return;
        switch (pick.m_pickType)
        {
            case 0 or 9:
                if (lifeTime != 0 && pick.m_time != 0)
                    EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOWCHARGEBAR,
                        [(uint)Math.Max(0, pick.m_pickSkill), true, pick.m_castingIcon ?? "", pick.m_castingDesc ?? "", (float)lifeTime, (float)lifeTime]);
                if (pick.m_pickType == 9) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ENABLE_ALL_UI, [false]);
                break;
            case 1 or 2:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [CollectUnlockPanel, collectionEntityId]);
                break;
            case 4:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UISpiritGather2Panel", collectionEntityId]);
                break;
        }
    }

    /// <summary>The gathering sound of the local player, while it plays.</summary>
    public Audio.FmodSoundInstance? m_collectSound;

    public bool isPlayingCollectSound;

    private void StopCollectSound()
    {
        if (!isPlayingCollectSound) return;
        m_collectSound?.Stop(Audio.SoundStopMode.AllowFadeOut);
        m_collectSound = null;
        isPlayingCollectSound = false;
    }

    public void OnCancelCollect()
    {
        if (!isPlayer) return;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOWCHARGEBAR, [0, false, "", "", 0, 0]);
        StopCollectSound();
        var pick = PickOf(m_curCollection);
        if (pick == null) return;
        if (!string.IsNullOrEmpty(pick.m_castDesc))
        {
            int msg = 0;
            try
            {
                msg = ConfigDataMP.GetNPC_pickConst()?.GetintVal("pickFailedAlert_Interrupted") ?? 0;
            }
            catch (ConfigTableUnavailableException) { }
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [msg, pick.m_castDesc]);
        }
        switch (pick.m_pickType)
        {
            case 1 or 2: EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [CollectUnlockPanel]); break;
            case 4: EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, ["UISpiritGather2Panel"]); break;
            case 9: EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ENABLE_ALL_UI, [true]); break;
        }
    }

    public void OnCollectSucc(int collectionEntityId)
    {
        if (!isPlayer) return;
        var view = ViewEntityManager.Instance?.GetViewEntityByID(collectionEntityId);
        if (view == null) return;
        StopCollectSound();
        var pick = PickOf(view);
        if (pick == null) return;
        if (Audio.FMODManager.CanPlaySound() && pick.m_pickedSound != 0)
            Audio.FMODManager.PlaySoundFX(pick.m_pickedSound, Object, false, true, this);
        if (pick.m_pickType == 9) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ENABLE_ALL_UI, [true]);
        if (pick.m_pickType is 0 or 9) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SETCHARGEBAR_FULLANDEXIT, []);
        OpenCollectFollowUp(pick.m_triggerInterface);
        if (pick.m_pickMsg != 0) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [pick.m_pickMsg, pick.m_castDesc ?? ""]);
    }

    /// <summary>
    /// Opens the panel a gathering names: "name,number" hands the number over ("UIGodScenePanel" starts the god scene
    /// with it), a bare name opens the panel. A number that does not parse is logged and the follow-up skipped.
    /// </summary>
    public void OpenCollectFollowUp(string? trigger)
    {
        if (string.IsNullOrEmpty(trigger)) return;
        int comma = trigger.IndexOf(',');
        if (comma < 0)
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [trigger]);
            return;
        }
        string panel = trigger[..comma];
        if (!int.TryParse(trigger[(comma + 1)..].Split(',')[0].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int arg))
        {
            Log.Error($"player view: the gathering follow-up \"{trigger}\" has no number after its panel; skipped");
            return;
        }
        if (panel == GodScenePanel) StartGodScene(arg);
        else EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [panel, arg]);
    }

    /// <summary>The collect state left early: the bar and unlock panel close and the server is told.</summary>
    public void CancelCollecting()
    {
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOWCHARGEBAR, [0, false, "", "", 0, 0]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [CollectUnlockPanel]);
        if (m_entity is Avatar) RequestByScript(nameof(LuaAvatar.cancelGather), a => a.cancelGather());
    }

    public void ClientRemoveInteractState(int stateID)
    {
        if (m_entity is Avatar) RequestByScript(nameof(LuaAvatar.clientRemoveInteractState), a => a.clientRemoveInteractState(stateID));
    }

    /// <summary>The server's interaction: the interact state facing as the view faces, for the task when one is given.</summary>
    public void ChangeToInteractState(uint interID, uint taskId)
    {
        var ai = m_characterAI;
        if (ai?.m_machine == null || ai.m_interactState == null) return;
        m_param.Clear();
        m_param.Add(Transform.LocalEulerAngles);
        m_param.Add(0.0f);
        m_param.Add(interID);
        m_param.Add(true);
        if (taskId != 0) m_param.Add(taskId);
        ai.m_interactState.SetParam(m_param);
        ai.m_machine.ChangeState(ai.m_interactState);
    }
}
