using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Combat;
using Game.Config;
using Game.Core;
using Game.Navigation;

namespace Game.Entity;

// The camera over a skill teleport of the local player: locked where the jump starts, then gliding on a
// temporary object to where the player lands, and back on the player when the glide ends.
public partial class ViewEntity
{
    public const string SkillTeleportCameraObjectName = "OnSkillTeleport Move temp go";

    /// <summary>The player's position when its skill teleport began.</summary>
    public Vector3 m_lastPosition;

    /// <summary>The view's ground indicator of aimed and cast skills, once it has one.</summary>
    public CharacterSkillIndicator? m_skillIndicator;

    /// <summary>The states in which server positions are followed smoothly.</summary>
    public readonly List<CHARACTER_STATE> m_lerpPositionStates =
    [
        CHARACTER_STATE.CS_MOVE, CHARACTER_STATE.CS_SHIFT, CHARACTER_STATE.CS_BEPUSHED, CHARACTER_STATE.CS_MOVESKILL,
        CHARACTER_STATE.CS_NORMALSKILL, CHARACTER_STATE.CS_MOVECHANNEL,
    ];

    /// <summary>Whether any of the smoothing states is set in the view's state set.</summary>
    public bool HasPositionLerpState()
    {
        foreach (var s in m_lerpPositionStates)
            if (FullState.HasState((int)s)) return true;
        return false;
    }

    /// <summary>Before the player's skill teleport: the camera stays where it is.</summary>
    public void OnSkillTeleportBefore(uint skillId)
    {
        if (!IsLocalPlayer || Object.Get<RPGCamera>() is not { } camera) return;
        camera.LockCamera = true;
        m_lastPosition = Transform.Position;
    }

    /// <summary>The player's skill teleport landed: the camera glides from where it began to the ground below the landing point.</summary>
    public virtual void OnSkillTeleport(uint skillId, Vector3 position)
    {
        if (!IsLocalPlayer || Object.Get<RPGCamera>() is not { LockCamera: true } camera) return;
        var end = NavUtility.GetTopestGroundPos(position, out var ground, GetSetObstacleCheckUpOffset()) ? ground : Transform.Position;
        var glide = new SceneObject(SkillTeleportCameraObjectName);
        glide.Transform.Position = m_lastPosition;
        EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, [glide.Transform]);
        float time = ConfigDataMP.Getconst_const()?.GetfloatVal(const_const.float_moveSkill_cameraMoveTime) ?? 0;
        var tween = glide.Transform.Move(end, Math.Max(time, 1e-3f));
        camera.LockCamera = false;
        tween.OnDone = () =>
        {
            EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, []);
            if (IsAlive(glide)) Destroy(glide);
        };
    }
}
