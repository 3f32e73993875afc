using System.Numerics;
using Engine;
using Game.Entity;
using Game.Net;
using Game.Tests.Entity;

namespace Game.Tests.Combat;

/// <summary>A view that writes down every combat call it gets, in order.</summary>
internal sealed class RecordingView : ViewEntity
{
    public readonly List<string> Calls = new();

    public static RecordingView Make(ViewEntityManager views, int id, ClassType type = ClassType.Monster, Vector3 at = default)
    {
        // The id, entity and position are set before Register, so the manager receives a complete
        // view.
        var view = new SceneObject($"rec_{id}").Add<RecordingView>();
        view.m_id = id;
        view.m_entity = new EntityCommon { id = id, classType = type, position = at }.InWorld();
        view.Transform.Position = at;
        views.Register(view);
        return view;
    }

    /// <summary>
    /// A call reads like "skill 7 5 [1,2] [5] 0 True 1"; empty lists leave "[]", and the bool is
    /// written as True or False.
    /// </summary>
    public override void OnUseSkill(uint skillId, int targetId, List<float> param, List<int> targetIds, int index, bool success, int useCount) =>
        Calls.Add($"skill {skillId} {targetId} [{string.Join(",", param)}] [{string.Join(",", targetIds)}] {index} {success} {useCount}");
    public override void OnStartCasting(uint skillId, int targetId, List<float> param, List<int> targetIds) => Calls.Add($"cast {skillId} {targetId}");
    public override void onServerBreakChannelingSkill(uint skillId) => Calls.Add($"break channel {skillId}");
    public override void onServerBreakCastingSkill(uint skillId) => Calls.Add($"break cast {skillId}");
    public override void OnUpdateSkills() => Calls.Add("update skills");
    public override void OnSkillTeleport(uint skillId, Vector3 position) => Calls.Add($"teleport {skillId} {position.X}");
    /// <summary>
    /// Includes the view's position at the moment of the call, which shows whether the effect came
    /// before or after a move.
    /// </summary>
    public override void AddMoveEffect(uint skillId) => Calls.Add($"move effect {skillId} at {Transform.Position.X}");
    /// <summary>
    /// A missing caster is written as id 0.
    /// </summary>
    public override void SkillAddState(ViewEntity? caster, int state, int damageType) => Calls.Add($"add state {caster?.m_id ?? 0} {state} {damageType}");
    public override void OnUpdateSkillCD(uint skillId) => Calls.Add($"cd {skillId}");
    public override void BreakCapture() => Calls.Add("break capture");
    public override void OnTeleportCasting(float duration) => Calls.Add($"teleport casting {duration}");
    public override void OnHandleTransformIdChanged(uint oldId, bool isInit) => Calls.Add($"transform {oldId} {isInit}");
    public override void OnDead(int id) => Calls.Add($"dead {id}");
    public override void OnEnterCollect() => Calls.Add("enter collect");
}

/// <summary>The local player's view as the combat tests need it: registered as the player, its script side recording.</summary>
internal static class CombatPlayers
{
    /// <summary>
    /// The recorder goes into the entity before the view exists, so script calls made during setup
    /// are caught too. The script list is the live one and keeps growing as the test runs. The
    /// manager needs both PlayerEntity and Player set, and both use id 1.
    /// </summary>
    public static ViewAvatar Make(ViewEntityManager views, out List<(string name, object?[] args)> script, int force = 1, uint level = 1)
    {
        var (lua, calls) = Game.Tests.Navigation.LuaCallRecorder.Create<LuaAvatar>();
        script = calls;
        var entity = new Avatar { id = 1, classType = ClassType.Avatar, force = force, level = level, luaAvatar = lua }.InWorld();
        views.PlayerEntity = entity;
        var player = new SceneObject("player").Add<ViewAvatar>();
        player.m_id = 1;
        player.m_entity = entity;
        player.isPlayer = true;
        views.Register(player);
        views.Player = player;
        return player;
    }
}
