using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Navigation;
using Game.Net;

namespace Game.Entity;

// What the move actions, move states and flight controller ask of an avatar view.
public partial class ViewAvatar
{
    /// <summary>The stick's fading lift impulse while flying, and how much of it turns the camera's forward upwards.</summary>
    public float m_flyUpSpeed;
    public float m_flyUpFactor = 0.1f;

    /// <summary>The turning radius a mounted stick walk adds along the facing.</summary>
    public float TempRotateRaidus = 1;

    /// <summary>The configured capsule radius and centre, which the flight centre shift returns to.</summary>
    public float m_characterControllerRadius = 0.5f;
    public Vector3 m_characterControlerCenter = new(0, 1, 0);

    /// <summary>The record of the mount the appearance names; none without a mount or its table.</summary>
    public mounts_mounts? CurrentMountRecord()
    {
        uint id = AppearanceInfo?.outfitData?.mountId ?? 0;
        if (id == 0 || ConfigDataMP.mounts_mountss is not { } table) return null;
        var (r, found) = table.Getmounts_mounts(id);
        return found ? r : null;
    }

    /// <summary>The appearance's mount can fly.</summary>
    public bool IsMountFlyable => CurrentMountRecord()?.m_isFly == 1;

    /// <summary>Clears a client state bit without the reaction to a new state set.</summary>
    public void ClientRemoveClientState(CharacterFullState st) => SetOwnStateBit((int)st, 0);

    /// <summary>Asks the server to drop one state of the avatar; other entities have none to drop.</summary>
    public void ClientRemoveServerState(int stateID)
    {
        if (m_entity is Avatar) RequestByScript(nameof(LuaAvatar.ClientRemoveState), a => a.ClientRemoveState(stateID));
    }

    // Stands in for the grass bending around the player: there is no grass factor to refresh yet.
    public void RefreshGrassFactor() { }

    /// <summary>Asks the server to leave the ride; not over water, where the player could not stand.</summary>
    public override void ExitRiding()
    {
        if (!isPlayer) return;
        if (NavUtility.IsInWaterArea(Transform.Position, out _))
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_UI_MSG_SHOW_MSG, [ConfigDataMP.Getmounts_set()?.GetuintVal(mounts_set.uint_cannotLeaveFly) ?? 0u]);
            return;
        }
        RequestByScript(nameof(LuaAvatar.exitRiding), a => a.exitRiding());
    }

    // A request through the entity's script. One the script lacks, or that fails there, is logged and dropped, so
    // the state that asked goes on as if the server had not answered yet.
    private bool RequestByScript(string name, Action<LuaAvatar> call)
    {
        if (m_avatar?.luaAvatar is not { } lua) return false;
        try
        {
            call(lua);
            return true;
        }
        catch (Exception ex) when (ex is Ravel.LuaException or InvalidCastException)
        {
            Log.Error($"player view: the request {name} failed in the entity script and is dropped: {ex.Message}");
            return false;
        }
    }
}
