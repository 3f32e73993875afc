/*
 * Runs one entity plate, set up once by Init and then driven by the late update. Each third frame
 * rescales the plate, decides whether it may show, and either switches it off or passes it to the
 * base class for fade and selection. Visibility combines the screen test, the entity rule in
 * NamePlateShows and the flag set through SetShowState.
 */
using System.Numerics;
using Engine;
using Game.Entity;
using Game.World;

namespace Game.Ui;

/// <summary>
/// The plate of a monster, an NPC or a world object: faces the camera, keeps its screen size, hides off screen and
/// when its entity's rule says so, fades with distance and shows the selection mark.
/// </summary>
public sealed class UIHUDControl : HudPlateControl
{
    public float ScaleMax = 1.6f;
    public float ScaleMin = 1.1f;
    /// <summary>
    /// At distance 6 the distance factor is 1; at 12 it is 2, which offsets the perspective shrink.
    /// </summary>
    public float m_DefaultFomat = 6;
    public Transform? chatTran;

    protected override float ReferenceDistance => m_DefaultFomat;

    public void Init(ViewEntity owner, NameType nameType, Camera? camera)
    {
        m_Owner = owner;
        m_nameType = nameType;
        m_CurCamera = camera;
        FindParts();
        // Switched off directly because SetRenderActive leaves the canvas alone while the manager
        // forbids HUDs.
        if (IsAlive(m_canvas)) m_canvas.Enabled = false;
        chatTran = Transform.FindPath("Main/Chat");
        m_CanvasGroup = m_MainHudPanel?.Get<UiGroup>();
        if (m_SelectTrans != null) m_SelectTrans.Object.Activate(false);
        // FaceCamera turns the root's forward towards the camera, so this half turn points Main's
        // forward along the view direction.
        if (m_MainTrans != null) m_MainTrans.LocalEulerAngles = new Vector3(0, 180, 0);
        ApplyNameTypeRecord(nameType);
        Transform.LocalScale = m_OldLocalScale;
        m_ScreenRect = new Rect(0, 0, Screen.Width, Screen.Height);
        SetRenderActive(false);
        SetShowState(true);
    }

    public void SetShowState(bool show)
    {
        m_isVisible = show;
        // Only plates without a fade get alpha 1 back here; a fading plate gets its alpha from
        // ShowFaded on a later update.
        if (!show) SetAlpha(0);
        else if (m_opacityParam is not { Length: >= 4 } p || p[0] == 1) SetAlpha(1);
    }

    public override void SetRenderActive(bool active)
    {
        if (UIHudManager.Instance is { } mgr && mgr.CanShowAllHuds() && IsAlive(m_canvas)) m_canvas.Enabled = active;
        SetRenderers(active);
    }

    private bool NamePlateShows()
    {
        // An open chat bubble overrides the type rules below, so even an idle monster's plate
        // shows.
        if (chatTran != null && IsAlive(chatTran) && chatTran.Object.ActiveInTree) return true;
        var type = m_Owner!.classType;
        if (Util.MyUtils.PlayerEntitySource() != null && GameSceneManager.Instance is { } scenes && scenes.IsInMyHome())
            return type is ClassType.Collection or ClassType.Pet or ClassType.Npc or ClassType.Whale or ClassType.Crop or ClassType.PlunderPet;
        if (type is ClassType.Monster or ClassType.MonsterGrp or ClassType.Summon or ClassType.Whale or ClassType.PlunderPet)
            return HudOwner.IsSelected(m_Owner) || HudOwner.IsFightState(m_Owner);
        return true;
    }

    protected override void OnLateUpdate()
    {
        var main = Main;
        if (!IsAlive(m_Owner) || !IsAlive(main) || !IsAlive(m_canvas)) return;
        if (m_canvas.Enabled) FaceCamera(main);
        if (GameTime.FrameCount % 3 != 0) return;
        // Reached every 30th frame, since 30 is a multiple of the 3 tested above.
        if (GameTime.FrameCount % 30 == 0) FollowBodyHead();
        // Must precede ShowFaded, whose alpha comes from the distance stored here.
        DistanceScale(main);
        if (!OnScreen(main) || !NamePlateShows() || !m_isVisible)
        {
            SetRenderActive(false);
            return;
        }
        if (ShowFaded(main)) UpdateSelection();
    }
}
