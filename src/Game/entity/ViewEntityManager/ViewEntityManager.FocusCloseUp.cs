/*
 * Stages a dialog scene and takes it down again. FocusToEntity with isFocus set gets or rebuilds
 * the double, places it in front of the entity, hides the rest and the HUD, and only then points
 * the camera at it; without isFocus it hands over to Unfocus, which undoes this by sending the
 * opposite events. The double and the record of its looks persist between calls, and the record
 * decides whether the double can be reused. Zero or non-zero cameraId selects the pair of camera
 * events, so opening and closing calls must agree on it.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// The NPC dialog close-up: the world is hidden and a double of the player stands facing the NPC, with the camera
// on the pair. The double is kept between dialogs and rebuilt only when the player's looks change.
public partial class ViewEntityManager
{
    /// <summary>The looks the player's double was built from, compared against the player's current ones.</summary>
    public sealed class FocusPlayerAppearanceInfo
    {
        public uint Head, Weapon, Breast;
        public byte EquipSetLv;
        public FACE_DATA faceData = new();
        public OUTFIT_DATAT outfitData = new();

        /// <summary>
        /// Null looks match nothing, so a focus without appearance data builds the double anew.
        /// </summary>
        public bool SameAs(APPEARANCE_INFO? a) =>
            a != null && Head == a.head && Weapon == a.weapon && Breast == a.breast && EquipSetLv == a.equipSetLv
            && faceData.hairIdFaceId == a.faceData.hairIdFaceId && faceData.eyeIdScarId == a.faceData.eyeIdScarId
            && faceData.hairColorIdSuitId == a.faceData.hairColorIdSuitId && outfitData.clothesId == a.outfitData.clothesId
            && outfitData.hairId == a.outfitData.hairId && outfitData.wingId == a.outfitData.wingId;

        /// <summary>
        /// Copies the values, not the reference, so later changes to the player's looks show up as
        /// a difference. It must cover the same fields as SameAs: one compared but not copied could
        /// force a rebuild at each focus.
        /// </summary>
        public void CopyFrom(APPEARANCE_INFO a)
        {
            Head = a.head; Weapon = a.weapon; Breast = a.breast; EquipSetLv = a.equipSetLv;
            faceData.hairIdFaceId = a.faceData.hairIdFaceId;
            faceData.eyeIdScarId = a.faceData.eyeIdScarId;
            faceData.hairColorIdSuitId = a.faceData.hairColorIdSuitId;
            outfitData.clothesId = a.outfitData.clothesId;
            outfitData.hairId = a.outfitData.hairId;
            outfitData.wingId = a.outfitData.wingId;
        }
    }

    public SceneObject? m_PlayerClone;
    public readonly FocusPlayerAppearanceInfo m_lastPlayerAppearanceInfo = new();

    /// <summary>Builds the player's double; tests give their own.</summary>
    public static Func<ViewEntity, SceneObject?> MakePlayerDouble { get; set; } = MyUtils.SyncGetEnityInstance;

    public SceneObject? GetPlayerClone
    {
        // A destroyed double reads as null, which makes the next focus build another.
        get => EngineObject.IsAlive(m_PlayerClone) ? m_PlayerClone : null;
        set => m_PlayerClone = value;
    }

    public SceneObject? FocusToEntity(ViewEntity? entity, uint cameraId, Transform? faceTarget, bool isFocus, string? aniName)
    {
        var player = EngineObject.IsAlive(Player) ? Player : null;
        // Handled before the player check, so a close-up can still be ended when the player's view
        // is gone.
        if (!isFocus) return Unfocus(player, cameraId);
        if (player == null) return null;

        var looks = player.GetAvatarGeneralInfo()?.appearanceData;
        if (GetPlayerClone == null || !m_lastPlayerAppearanceInfo.SameAs(looks))
        {
            if (GetPlayerClone is { } old) EngineObject.Destroy(old);
            m_PlayerClone = MakePlayerDouble(player);
            if (looks != null) m_lastPlayerAppearanceInfo.CopyFrom(looks);
        }
        var clone = GetPlayerClone;
        if (clone == null) return null;

        clone.Activate(true);
        clone.Transform.SetParent(player.Transform.Parent, true);
        MyUtils.SetLayerAndRestoreHUDLayer(clone, 0, null);

        if (entity != null && EngineObject.IsAlive(entity))
        {
            if (entity is ViewNPC npc && npc.CanTurnRound())
            {
                var dir = npc.GetDialogDir(player.Position);
                // A direction of almost no length has no usable yaw, so the NPC then keeps its
                // heading. The turn comes before the forward is read below, because the double's
                // place depends on it.
                if (dir.LengthSquared() > 1e-10f) entity.Transform.EulerAngles = new Vector3(0, Yaw(dir), 0);
            }
            var forward = entity.Transform.Forward;
            float yaw = Yaw(forward);
            clone.Transform.EulerAngles = new Vector3(0, yaw + 180, 0);
            // One unit is left between the two capsules: with radii of 0.38 and scale 1 the
            // centres stand 0.38 + 1 + 0.38 = 1.76 apart.
            float gap = Reach(entity) + 1 + Reach(player);
            var spot = entity.Position + Vector3.Normalize(new Vector3(forward.X, 0, forward.Z)) * gap;
            // When no ground is hit, the spot stays at the entity's own height.
            if (MyUtils.GetNearestHitInGround(spot, out var hit, 1000)) spot = hit.Point;
            clone.Transform.Position = spot;
        }

        if (!string.IsNullOrEmpty(aniName) && clone.FindInTree<Animator>() is { } ani) ani.Play(Animator.StringToHash(aniName));
        MyUtils.IsEntityNotRender(true, true);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [true]);
        // Position and yaw are read from the double here, so it must already be placed.
        if (cameraId != 0)
            EventMgr.Instance.SendEvent(EventDef.EVENT_SET_CAMERA_PARAM, [new RPGCamera.CameraSetParam
            {
                CameraId = cameraId, SmoothTime = 0, BigAngle = false, Lock = true, NPC = faceTarget,
                Target = clone.Transform, TargetPosition = clone.Transform.Position,
                TargetDir = clone.Transform.EulerAngles.Y, DoNotRenderEntity = true,
            }]);
        else EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, [clone.Transform]);
        return clone;

        // Degrees from +Z towards +X: (0, 0, 1) gives 0 and (1, 0, 0) gives 90.
        static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        static float Reach(ViewEntity v) =>
            (EngineObject.IsAlive(v.m_characterController) ? v.m_characterController!.Radius : 0) * v.Transform.LocalScale.X;
    }

    private SceneObject? Unfocus(ViewEntity? player, uint cameraId)
    {
        if (player?.Object.Get<RPGCamera>() is { } camera) camera.Enabled = true;
        // Only deactivated, so the next focus can reuse it.
        GetPlayerClone?.Activate(false);
        MyUtils.IsEntityNotRender(false, true);
        EventMgr.Instance.SendEvent(EventDef.EVENT_UI_HIDE_ALL_HUD, [false]);
        if (cameraId != 0) EventMgr.Instance.SendEvent(EventDef.EVENT_REVERT_CAMERA_PARAM, [cameraId]);
        else EventMgr.Instance.SendEvent(EventDef.EVENT_CAMERA_SET_TARGET, []);
        return GetPlayerClone;
    }
}
