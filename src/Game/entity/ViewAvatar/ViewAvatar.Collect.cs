/*
 * Starting a gathering puts the character's machine into the collect state, while sound, charge
 * bar, panels and puzzle are for the local player only. OnApplyCollect keeps the gatherable in
 * m_curCollection; OnCancelCollect reads its row from there, whereas OnCollectSucc looks the
 * entity up again by id. The row's m_pickType chooses what opens at the start, and the cancel path
 * takes down what that type opened. The collect and interact states both get their arguments
 * through the shared m_param list.
 */
using System.Globalization;
using Engine;
using Game.Config;
using Game.Core;
using Game.Features;
using Game.Net;

namespace Game.Entity;

// Gathering: the server starts and ends it; the view shows the collect state with its bar, panel or puzzle and, on
// success, the follow-up the gatherable's row names. Also the item a life skill makes.
public partial class ViewAvatar
{
    public const string CollectUnlockPanel = "UICollectUnlockPanel";

    /// <summary>
    /// The default reads the config table. PickOf goes through this property, so replacing it
    /// changes the row that start, cancel and success work with.
    /// </summary>
    public static Func<uint, NPC_Pick?> PickRows { get; set; } = id => PickRow(id);

    /// <summary>
    /// An unknown id and an unavailable table both come back as null, so callers have one missing
    /// case to handle.
    /// </summary>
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

    /// <summary>
    /// A negative collectionId is raised to 0 before the cast, because -1 would otherwise turn into
    /// 4294967295. A missing view or entity gives null without a lookup.
    /// </summary>
    private static NPC_Pick? PickOf(ViewEntity? gatherable) =>
        gatherable?.m_entity is { } e ? PickRows((uint)Math.Max(0, e.collectionId)) : null;

    /// <summary>
    /// lifeTime counts in seconds, since it is added to ServerSeconds() for the end time. The state
    /// change happens even without a config row; the skill is then 0.
    /// </summary>
    public void OnApplyCollect(int collectionEntityId, int lifeTime)
    {
        var view = ViewEntityManager.Instance?.GetViewEntityByID(collectionEntityId);
        if (view == null) return;
        // A known entity that is no ViewCollection clears the remembered gatherable, so a later
        // cancel finds no row to act on.
        if (view is not ViewCollection gatherable)
        {
            m_curCollection = null;
            return;
        }
        m_curCollection = view;
        var pick = PickOf(view);
        var ai = m_characterAI;
        if (ai?.m_machine != null && ai.m_collectState != null)
        {
            // m_param is also refilled by ChangeToInteractState, so it is emptied first. Its
            // entries are told apart by position: skill, offset to the gatherable, lifetime, view.
            // SetParam comes before ChangeState so that the state has them when it is entered.
            m_param.Clear();
            m_param.Add((uint)Math.Max(0, pick?.m_pickSkill ?? 0));
            m_param.Add(view.Transform.Position - Transform.Position);
            m_param.Add(lifeTime);
            m_param.Add(view);
            ai.m_collectState.SetParam(m_param);
            ai.m_machine.ChangeState(ai.m_collectState);
        }
        // Views of other players stop here: they show the state but get no sound, bar or panel.
        if (!isPlayer) return;
        // Set even when no sound is played, because StopCollectSound goes by this flag and not by
        // the handle.
        isPlayingCollectSound = true;
        if (Audio.FMODManager.CanPlaySound() && pick is { m_pickingSound: not 0 })
            m_collectSound = Audio.FMODManager.PlaySoundFX(pick.m_pickingSound, Object, false, true, this);
        if (pick == null) return;
        switch (pick.m_pickType)
        {
            case 0 or 9:
                // The bar needs both a lifetime from the server and a time in the row; the end
                // time below is stored either way. With server time 1000 and lifeTime 5 it becomes
                // 1005.
                if (lifeTime != 0 && pick.m_time != 0)
                    EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOWCHARGEBAR,
                        [(uint)Math.Max(0, pick.m_pickSkill), true, pick.m_castingIcon ?? "", pick.m_castingDesc ?? "", (float)lifeTime, (float)lifeTime]);
                SetCollectEndServerTime(ServerSeconds() + lifeTime);
                // Type 9 switches the whole UI off, so both OnCancelCollect and OnCollectSucc
                // switch it on again for this type. A new way out of a gathering has to do the
                // same.
                if (pick.m_pickType == 9) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ENABLE_ALL_UI, [false]);
                break;
            case 1 or 2:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI,
                    [CollectUnlockPanel, new CollectUIParam { collectId = collectionEntityId, type = pick.m_pickType, param = pick.m_pickParam ?? "" }]);
                break;
            case 3:
                // A puzzle component left from an earlier gathering is used again, so that the
                // object does not collect several.
                var puzzle = Object.Get<LittePlayManager>() ?? Object.Add<LittePlayManager>();
                isEnterSpiritGather = true;
                puzzle.StartPingTuPlay(gatherable, lifeTime);
                break;
            case 4:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, ["UISpiritGather2Panel", collectionEntityId]);
                break;
        }
    }

    /// <summary>The gathering sound of the local player, while it plays.</summary>
    public Audio.FmodSoundInstance? m_collectSound;

    public bool isPlayingCollectSound;

    /// <summary>
    /// The flag is cleared along with the handle, so a second call does nothing.
    /// </summary>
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
        // End time, bar and sound are dealt with before the row is looked up, so they end even
        // when the gatherable has no row. Taking the current time as the end leaves no remaining
        // seconds.
        SetCollectEndServerTime(ServerSeconds());
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOWCHARGEBAR, [0, false, "", "", 0, 0]);
        StopCollectSound();
        var pick = PickOf(m_curCollection);
        if (pick == null) return;
        if (!string.IsNullOrEmpty(pick.m_castDesc))
        {
            int msg = 0;
            // The exception is swallowed so that an unavailable table cannot keep the switch below
            // from closing the panel or bringing the UI back.
            try
            {
                msg = ConfigDataMP.GetNPC_pickConst()?.GetintVal("pickFailedAlert_Interrupted") ?? 0;
            }
            catch (ConfigTableUnavailableException) { }
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [msg, pick.m_castDesc]);
        }
        // Takes down what OnApplyCollect opened for the type. Type 0 has no case because its bar
        // was already closed above.
        switch (pick.m_pickType)
        {
            case 1 or 2: EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [CollectUnlockPanel]); break;
            case 3:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [LittePlayManager.PuzzlePanel]);
                Object.Get<LittePlayManager>()?.FinishPingTuPlay(false);
                break;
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
        // The gatherable is triggered only while the player stands within the row's pick distance;
        // sound, bar and follow-up do not depend on it.
        if (view is ViewCollection gatherable && InPickReach(pick.m_pickDistance, gatherable)) gatherable.OnPlayerTrigger(true);
        if (Audio.FMODManager.CanPlaySound() && pick.m_pickedSound != 0)
            Audio.FMODManager.PlaySoundFX(pick.m_pickedSound, Object, false, true, this);
        if (pick.m_pickType == 9) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_ENABLE_ALL_UI, [true]);
        if (pick.m_pickType is 0 or 9) EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SETCHARGEBAR_FULLANDEXIT, []);
        // An event point goes before m_triggerInterface. If the id is 0 or its row is not found,
        // the pattern fails and the follow-up runs; a point that is found suppresses the follow-up
        // even when it opens no panel itself.
        if (pick.m_wuWangPoint != 0 && EventPoint((uint)pick.m_wuWangPoint) is { } point)
        {
            if (point.m_pointType <= 3 && !string.IsNullOrEmpty(point.m_resource))
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [point.m_resource, pick.m_wuWangPoint]);
        }
        else OpenCollectFollowUp(pick.m_triggerInterface);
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
        // Only the text between the first and second comma is parsed: "UIGodScenePanel,12,5" gives
        // the panel "UIGodScenePanel" and arg 12, and the 5 is ignored. "UIGodScenePanel," leaves
        // an empty string, which fails and is logged.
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
        // The UI closes at once, without waiting for the server to answer the request sent below.
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOWCHARGEBAR, [0, false, "", "", 0, 0]);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_UI, [CollectUnlockPanel]);
        if (m_entity is Avatar) RequestByScript(nameof(LuaAvatar.cancelGather), a => a.cancelGather());
    }

    private static wuwangEvent_point? EventPoint(uint id)
    {
        try
        {
            var (r, found) = ConfigDataMP.GetwuwangEvent_point(id);
            return found ? r : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    // The reach test on the ground plane, in double precision: within the pick distance less the capsule radius.
    private bool InPickReach(int pickDistance, ViewEntity gatherable)
    {
        // Without a controller the radius counts as 0.5. With a pick distance of 3 the reach is
        // then 2.5; an offset of 1.5 by 2 gives 2.25 + 4 = 6.25, equal to 2.5 squared, and still
        // passes because the edge is included. Comparing squares saves the root.
        double r = m_characterController != null ? m_characterController.Radius : 0.5;
        double dx = (double)Transform.Position.X - gatherable.Transform.Position.X;
        double dz = (double)Transform.Position.Z - gatherable.Transform.Position.Z;
        double reach = pickDistance - r;
        return dx * dx + dz * dz <= reach * reach;
    }

    /// <summary>
    /// Integer division drops the milliseconds, so 1999 ms counts as second 1.
    /// </summary>
    private static long ServerSeconds() => KBEngineTime.GetServerRealTimeMS() / 1000;

    /// <summary>
    /// Does nothing while the script object is missing. A script error is logged and goes no
    /// further, so the caller can finish its UI and sound work.
    /// </summary>
    private static void SetCollectEndServerTime(long seconds)
    {
        if (DataUserInfoManager.Instance.luaDataUserInfoManager is not { } data) return;
        try
        {
            data.m_collectEndServerTime = seconds;
        }
        catch (Ravel.LuaException ex)
        {
            Log.Error($"player view: the gathering end time could not be kept in the scripts: {ex.Message}");
        }
    }

    /// <summary>The item a life skill makes, its materials and how many; the scripts read them.</summary>
    public uint m_makeItemId;
    public List<uint> m_makeItemMaterialList = new();
    public uint m_makeItemCount;

    public void SetLifeSkillMakeItem(uint makeItemId, List<uint> makeItemMatList, uint num)
    {
        m_makeItemId = makeItemId;
        // Keeps the caller's list itself, not a copy, so later changes to that list show here.
        // Null becomes an empty list, which spares readers a null check.
        m_makeItemMaterialList = makeItemMatList ?? new List<uint>();
        m_makeItemCount = num;
    }

    public void CancelMakeItem()
    {
        if (isPlayer) RequestByScript(nameof(LuaAvatar.cancelLifeSkillMakeItems), a => a.cancelLifeSkillMakeItems());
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
        // The state reads these by position. The task id is added only when it is not 0, so the
        // list has four entries without a task and five with one.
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
