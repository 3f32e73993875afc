using System.Globalization;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.World;

namespace Game.Features;

/// <summary>
/// The trigger of a pen grid of the own home: the player standing at it is offered what the grid holds (rest, an
/// unlock, the pen's information or eggs to collect), and the interaction button acts on that offer.
/// </summary>
public sealed class OnPetBearingTrigger : BaseTrigger
{
    public const int PenGridKind = 2;
    public const string PetBornInfoPanel = "UIPetBornInfoPanel", PetWakeUpPanel = "UIPetWakeUpPanel";
    public const string NotEnoughBindingMoney = "useMoneyWhenBindingMoneyNotEnough";

    public int gridId;
    public ulong unlockCost;

    private EventDelegate? m_onAddItems, m_onInteract;

    /// <summary>Whether the player is in its own home; replaceable for a test.</summary>
    public static Func<bool> IsInMyHome { get; set; } = static () => GameSceneManager.Singleton()?.IsInMyHome() ?? false;

    private static LuaAvatar? Script() =>
        ViewEntityManager.Instance?.PlayerEntity?.luaAvatar;

    private static petData_set? Settings()
    {
        try
        {
            return ConfigDataMP.GetpetData_set();
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    /// <summary>What the grid offers now (0: nothing), as the player's script avatar says.</summary>
    public int PenState()
    {
        try
        {
            return Script()?.GetTargetPetPenState(gridId) ?? 0;
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"pen grid {gridId}: the pen state failed in the entity script: {ex.Message}");
            return 0;
        }
    }

    protected override void OnEnabled()
    {
        m_onAddItems ??= OnAddItems;
        m_onInteract ??= OnInteract;
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_ADD_ITEMS, m_onAddItems);
        EventMgr.Instance.RegistListener(EventDef.EVENT_LINGSHOU_ON_CLICK_INTERACTBUTTON, m_onInteract);
    }

    protected override void OnDisabled()
    {
        if (m_onAddItems != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_ADD_ITEMS, m_onAddItems);
        if (m_onInteract != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_LINGSHOU_ON_CLICK_INTERACTBUTTON, m_onInteract);
    }

    protected override void OnPlayerEnter()
    {
        if (!IsInMyHome()) return;
        isEnter = true;
        int state = PenState();
        if (state != 0) EventMgr.Instance.SendEvent(EventDef.EVENT_NPC_STATE_IN_TRIGGER, [true, PenGridKind, gridId, state]);
    }

    public override void LeaveOperate()
    {
        isEnter = false;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NPC_STATE_IN_TRIGGER, [false, PenGridKind, gridId]);
    }

    // The interaction button of a grid, its id as text: acts on this grid's offer only.
    private void OnInteract(object[] args)
    {
        if (args is not { Length: >= 1 }) return;
        var text = Convert.ToString(args[0], CultureInfo.InvariantCulture);
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int grid) || grid != gridId) return;
        var settings = Settings();
        switch (PenState())
        {
            case 1:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [settings?.GetuintVal(petData_set.uint_petBornGen2LookInRest) ?? 0u]);
                break;
            case 2:
                var costs = settings?.GetintarrayVal(petData_set.intarray_petBornGen2UnlockItemNumber);
                if (costs == null || gridId < 0 || gridId >= costs.Length)
                {
                    Log.Warning($"pen grid {gridId}: no unlock cost for the grid; no unlock is offered");
                    return;
                }
                unlockCost = (ulong)Math.Max(0, costs[gridId]);
                Action confirm = ConfirmUnlock;
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG,
                    [confirm, null!, settings!.GetuintVal(petData_set.uint_petBornGen2UnlockDoubleCheck), (gridId + 1).ToString(CultureInfo.InvariantCulture), (int)Math.Min(unlockCost, int.MaxValue)]);
                break;
            case 3:
                EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [PetBornInfoPanel, gridId]);
                break;
            case 4:
                Call("collectLingShouEggs", a => a.collectLingShouEggs(4, gridId));
                break;
        }
    }

    /// <summary>The unlock confirmed: paid from the binding money when it covers the cost, else after a second question.</summary>
    public void ConfirmUnlock()
    {
        ulong money = ViewEntityManager.Instance?.PlayerEntity is EntityCommon e ? e.bindingCoin : 0;
        if (money >= unlockCost)
        {
            Unlock();
            return;
        }
        Action again = Unlock;
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [again, null!, NotEnoughBindingMoney]);
    }

    private void Unlock()
    {
        if (gridId is < 0 or > byte.MaxValue) return;
        Call("unlockLingshouPenGrid", a => a.unlockLingshouPenGrid((byte)gridId));
    }

    private static void Call(string name, Action<LuaAvatar> call)
    {
        if (Script() is not { } lua) return;
        try
        {
            call(lua);
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"pen grid: the request {name} failed in the entity script: {ex.Message}");
        }
    }

    // Items added: eggs woken in a pen (bag 0, reason 10) open the wake-up panel with the added items.
    private void OnAddItems(object[] args)
    {
        if (args is not { Length: >= 3 }) return;
        if (Convert.ToInt64(args[0] ?? -1, CultureInfo.InvariantCulture) == 0 && Convert.ToInt64(args[2] ?? -1, CultureInfo.InvariantCulture) == 10)
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_SHOW_UI, [PetWakeUpPanel, new List<object?> { args[1] }]);
    }
}
