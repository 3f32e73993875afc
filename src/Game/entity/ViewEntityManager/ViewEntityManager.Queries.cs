using Game.Net;

namespace Game.Entity;

// Lookups by the keys other subsystems hold; "the first" is the first in the registry's order.
public sealed partial class ViewEntityManager
{
    // The ground the walks go on; the walls, and the views a tap selects (players, monsters, friends, guilds,
    // neutrals, NPCs), stop a ground query before it reaches the ground behind them.
    private const int ClickGroundLayer = 21;
    private const int ClickStopLayers = (1 << 22) | (1 << 9) | (1 << 10) | (1 << 11) | (1 << 12) | (1 << 13) | (1 << 14);

    /// <summary>
    /// The ground under a point of the screen as the main camera sees it, for the scripts that walk the player where
    /// it was tapped; the zero vector when there is no main camera, the ray meets no ground, or a wall or a view
    /// that a tap selects comes first (a point that the automatic walk ignores).
    /// </summary>
    public static System.Numerics.Vector3 GetGroundPointOfScreen(System.Numerics.Vector2 screen)
    {
        var camera = Engine.Camera.Main;
        if (camera == null || !float.IsFinite(screen.X) || !float.IsFinite(screen.Y)) return System.Numerics.Vector3.Zero;
        var ray = camera.ScreenPointToRay(new System.Numerics.Vector3(screen, 0));
        if (!Engine.Physics.CastRay(ray, out var hit, camera.Far, (1 << ClickGroundLayer) | ClickStopLayers, Engine.QueryTriggerInteraction.Ignore))
            return System.Numerics.Vector3.Zero;
        return hit.Object?.Layer == ClickGroundLayer ? hit.Point : System.Numerics.Vector3.Zero;
    }

    /// <summary>The live registry, entity id to view (not a copy).</summary>
    public Dictionary<int, ViewEntity> GetAllViewEntities() => m_views;

    /// <summary>The view of that id when it is a player's view.</summary>
    public ViewAvatar? GetAvatar(int entityId) => GetViewEntityByID(entityId) as ViewAvatar;

    /// <summary>The first player entity of the connection (not a view) with that global id.</summary>
    public Avatar? GetAvatarByGbId(ulong gbId)
    {
        var entities = KBEngineApp.app?.entities;
        if (entities == null) return null;
        foreach (var entity in entities.Values)
            if (entity is Avatar avatar && avatar.gbId == gbId) return avatar;
        return null;
    }

    /// <summary>The first view whose entity's game id, in thousands, is the argument.</summary>
    public ViewEntity? GetViewEntityByGameEntityID(long gameEntityID) =>
        First(v => v.m_entity != null && v.m_entity.gameEntityId / 1000 == gameEntityID);

    /// <summary>The first monster view whose entity has that monster id.</summary>
    public ViewEntity? GetViewEntityByMonsterId(int monsterId) =>
        First(v => v.m_entity is { classType: ClassType.Monster } e && e.monsterId == monsterId);

    /// <summary>The first player's view (not a pet's or a mirror's) with that global id.</summary>
    public ViewEntity? GetViewEntityByGbId(ulong gbId)
    {
        foreach (var view in m_views.Values)
            if (view.IsAvatar && view.m_gbId == gbId) return view;
        return null;
    }

    public int GetViewEntityIdByGbId(ulong gbId) => GetViewEntityByGbId(gbId)?.m_id ?? 0;

    /// <summary>The first view with that global id whose entity is of that class.</summary>
    public ViewEntity? GetViewEntityByGbIdAndType(ulong gbId, ClassType classType)
    {
        foreach (var view in m_views.Values)
            if (view.m_gbId == gbId && view.IsType(classType)) return view;
        return null;
    }

    /// <summary>The first view made from that template.</summary>
    public ViewEntity? GetViewEntityTemplteID(int templetID)
    {
        foreach (var view in m_views.Values)
            if (TempletIdOf(view) == templetID) return view;
        return null;
    }

    /// <summary>The first view made from that template, when it is an NPC's view.</summary>
    public ViewNPC? GetNpcByTempletID(int templetID) => GetViewEntityTemplteID(templetID) as ViewNPC;

    /// <summary>The monster that guards a home by the home-defence record of that id; null for a record without one.</summary>
    public ViewEntity? GetViewEntityByHomeDefendId(int id)
    {
        var table = Config.ConfigDataMP.homeDefence_bases;
        if (table == null) return null;
        var (row, found) = table.GethomeDefence_base((uint)id);
        return !found || row.m_creepID == 0 ? null : GetViewEntityByMonsterId((int)row.m_creepID);
    }

    /// <summary>The flag view of that duel while it is alive.</summary>
    public ViewDuelFlag? GetDuelFlagByDuelUUID(ulong duelUUID) =>
        m_singleDuelFlags.TryGetValue(duelUUID, out var flag) && Engine.EngineObject.IsAlive(flag) ? flag : null;

    public ViewEntity? GetWhaleViewEntity()
    {
        foreach (var view in m_views.Values)
            if (view is ViewWhale) return view;
        return null;
    }

    /// <summary>The template a view was made from; 0 for views without one.</summary>
    public static int TempletIdOf(ViewEntity view) => view switch
    {
        ViewMonster m => m.templetID,
        ViewNPCBase n => n.templetID,
        ViewCreation c => c.templetID,
        ViewOccupationPoint o => o.templetID,
        ViewBarrier b => b.templetID,
        ViewTeleporter t => t.templetID,
        _ => 0,
    };

    private ViewEntity? First(Func<ViewEntity, bool> match)
    {
        foreach (var view in m_views.Values)
            if (match(view)) return view;
        return null;
    }
}
