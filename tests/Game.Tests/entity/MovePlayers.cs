using System.Numerics;
using Engine;
using Game.Entity;
using Game.Net;

namespace Game.Tests.Entity;

/// <summary>An avatar view that records the nav-agent stops and the ride, flight and ride-exit requests it is asked for.</summary>
internal class WatchedAvatar : ViewAvatar
{
    public readonly List<bool> NavStops = new();
    public int FlyRequests, RideRequests, RideExits;

    public override void StopNaviAgentMove(bool interrupt)
    {
        NavStops.Add(interrupt);
        base.StopNaviAgentMove(interrupt);
    }

    public override bool EnterFlying(bool showTip, bool hasCharging)
    {
        FlyRequests++;
        return false;
    }

    public override bool EnterRiding(bool showTip)
    {
        RideRequests++;
        return false;
    }

    public override void ExitRiding()
    {
        RideExits++;
        base.ExitRiding();
    }
}

internal static class MovePlayers
{
    /// <summary>An avatar view on the humanoid animator with a controller (radius 0.5, height 2), speed 6, its AI idle.</summary>
    public static WatchedAvatar Make(bool local = true, Vector3 at = default, EntityCommon? entity = null)
    {
        var obj = new SceneObject(local ? "player" : "other");
        obj.Transform.Position = at;
        var view = obj.Add<WatchedAvatar>();
        view.m_ani = TestEntities.Humanoid(obj, "walk01");
        view.isPlayer = local;
        view.m_speed = 6;
        view.m_entity = (entity ?? new EntityCommon { id = local ? 1 : 2 }).InWorld();
        view.m_characterController = obj.Add<CharacterMover>();
        view.SetCharacterController(0.5f, 2, 0.5f);
        var ai = new PlayerAI();
        ai.Init(view);
        view.m_characterAI = ai;
        ai.SendStateMessage(CHARACTER_STATE.CS_IDLE);
        return view;
    }

    public static MoveActionContorller Controller(ViewEntity view) => ((PlayerMoveState)view.m_characterAI!.m_moveState!).GetMoveActionController();
}
