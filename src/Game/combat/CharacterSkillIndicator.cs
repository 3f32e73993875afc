/*
 * Turns a skill's region type and numbers into placed, scaled and tinted ground shapes under one
 * character. The show handler has to come first: it stores the skill, the radius and the region
 * type, lets Aim choose a starting direction and distance share, then has Place lay out the
 * matching shape. Move events turn or shift that shape and pass the aim on to the skill, and
 * colour events tint it. Hiding sets the type back to none, which makes later moves do nothing
 * until the next show. The handlers touch the shapes only when the event carries this indicator's
 * own owner view.
 */
using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;
using Game.Entity;

namespace Game.Combat;

/// <summary>
/// Draws a skill's reach and area on the ground around a character while it is aimed or cast: the range circle
/// and a sector, line, small circle or star, driven by the four indicator events. Each move writes the aim into
/// the skill, where the skill-use flow reads it.
/// </summary>
public sealed class CharacterSkillIndicator : Behaviour
{
    /// <summary>
    /// Added to the owner's world height to give the range circle's clip height.
    /// </summary>
    public const float MClipHeightOffset = 3.0f;
    /// <summary>
    /// Scale used on an axis where the owner's own scale is zero or negative and has no usable
    /// reciprocal.
    /// </summary>
    private const float NoScale = 999;
    // The decal shader's tint and clip-height properties (the engine names shader properties by their names).
    private static readonly string m_TintColorPropId = DecalProjector.TintColor, m_ClipHeightPropId = DecalProjector.ClipHeight;

    public Transform? m_trans;
    public Transform? m_indicatorMainPanel, m_indicatorCircle, m_indicatorSector, m_indicatorRectangle, m_indicatorCircleMini, m_indicatorStar8, m_indicatorStar3;
    public Color m_showColor;
    public Color m_greenColor = new(0.2784314f, 1, 0.972549f, 1);
    public Color m_redColor = new(1, 0.2784314f, 0.2862745f, 1);
    public Vector3 m_dir = Vector3.UnitZ;
    /// <summary>
    /// Share of m_circleBigRadius at which Aim puts the small circle, from 0 at the centre to 1 at
    /// the rim. Moves use the event's own ratio and leave this alone.
    /// </summary>
    public float m_percent;
    public AttackRegionType m_indicatorType = AttackRegionType.none;
    public float m_circleBigRadius;
    public IndicatorInfo? m_indicatorInfo;
    public ClientSkill? m_curSkill;
    public ViewEntity? m_owner;

    private DecalProjector? m_circleDecal;
    /// <summary>
    /// Scratch objects reused by each recolour and placement; they are cleared before use and hold
    /// nothing between calls.
    /// </summary>
    private readonly PropertyBlock m_block = new();
    private readonly List<Renderer> m_renderers = new();
    private readonly List<DecalProjector> m_decals = new();
    /// <summary>
    /// Kept in fields so that OnDisabled removes the very delegates OnEnabled registered.
    /// </summary>
    private readonly EventDelegate m_onShow, m_onHide, m_onMove, m_onColor;

    public CharacterSkillIndicator()
    {
        m_onShow = OnHandleShowIndicator;
        m_onHide = OnHandleHideIndicator;
        m_onMove = OnHandleIndicatorMove;
        m_onColor = OnHandleChangeIndicatorColor;
    }

    protected override void OnAwake()
    {
        m_trans = Transform;
        // May find nothing this early; the show handler looks again while the owner is still null.
        m_owner = OwnerAbove();
        m_indicatorMainPanel = Transform.FindPath("Main");
        m_indicatorCircle = Transform.FindPath("Main/Indicator_Circle");
        m_indicatorSector = Transform.FindPath("Main/Indicator_Sector");
        m_indicatorRectangle = Transform.FindPath("Main/Indicator_Rectangle");
        m_indicatorCircleMini = Transform.FindPath("Main/Indicator_CircleMini");
        m_indicatorStar8 = Transform.FindPath("Main/Indicator_Star8");
        m_indicatorStar3 = Transform.FindPath("Main/Indicator_Star3");
        HideAll();
    }

    protected override void OnEnabled()
    {
        var bus = EventMgr.Instance;
        bus.RegistListener(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, m_onShow);
        bus.RegistListener(EventDef.EVENT_FIGHT_SKILL_INDICATOR_HIDE, m_onHide);
        bus.RegistListener(EventDef.EVENT_FIGHT_SKILL_INDICATOR_MOVE, m_onMove);
        bus.RegistListener(EventDef.EVENT_FIGHT_SKILL_INDICATOR_CHANGECOLOR, m_onColor);
    }

    protected override void OnDisabled()
    {
        var bus = EventMgr.Instance;
        bus.UnRegistListener(EventDef.EVENT_FIGHT_SKILL_INDICATOR_SHOW, m_onShow);
        bus.UnRegistListener(EventDef.EVENT_FIGHT_SKILL_INDICATOR_HIDE, m_onHide);
        bus.UnRegistListener(EventDef.EVENT_FIGHT_SKILL_INDICATOR_MOVE, m_onMove);
        bus.UnRegistListener(EventDef.EVENT_FIGHT_SKILL_INDICATOR_CHANGECOLOR, m_onColor);
    }

    /// <summary>
    /// Starts at the parent, so a view on this object itself does not count; the nearest one above
    /// wins.
    /// </summary>
    private ViewEntity? OwnerAbove()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Object.Get<ViewEntity>() is { } v) return v;
        return null;
    }

    /// <summary>
    /// A shape missing from the hierarchy is null and is skipped.
    /// </summary>
    private static void Show(Transform? t, bool on) => t?.Object.Activate(on);

    private void HideAll()
    {
        foreach (var t in new[] { m_indicatorMainPanel, m_indicatorCircle, m_indicatorSector, m_indicatorRectangle, m_indicatorCircleMini, m_indicatorStar8, m_indicatorStar3 })
            Show(t, false);
    }

    private bool IsLocalPlayer => m_owner is { isPlayer: true } && ReferenceEquals(m_owner, ViewEntityManager.Instance?.Player);

    /// <summary>
    /// Expects the skill in args[0], the owner view in args[1] and, optionally, a world point in
    /// args[2] for the circle shapes.
    /// </summary>
    public void OnHandleShowIndicator(object[]? args)
    {
        m_owner ??= OwnerAbove();
        if (args is not { Length: >= 2 } || m_owner == null || !ReferenceEquals(args[1], m_owner)) return;
        var os = m_owner.Transform.LocalScale;
        // Cancels the owner's own scale so that the shapes keep the skill's distances: an owner
        // scaled by 2 gives 0.5 here.
        Transform.LocalScale = new Vector3(os.X > 0 ? 1 / os.X : NoScale, os.Y > 0 ? 1 / os.Y : NoScale, os.Z > 0 ? 1 / os.Z : NoScale);
        // With no skill to aim, clearing the field makes RefreshSkillCastInfo write nothing.
        if (args[0] is not ClientSkill skill) { m_curSkill = null; return; }
        m_curSkill = skill;
        if (!ReferenceEquals(skill.owner, m_owner)) return;
        m_circleBigRadius = skill.distance;
        if (m_circleBigRadius == 0) return;
        m_showColor = new Color(0, 1, 0, 1);
        Show(m_indicatorMainPanel, true);
        Show(m_indicatorCircle, true);
        if (m_indicatorCircle != null)
        {
            // The transform takes the diameter and the decal below the half size: a distance of 5
            // gives a scale of 10 and an orthographic size of 5.
            m_indicatorCircle.LocalScale = new Vector3(2 * skill.distance, 1, 2 * skill.distance);
            m_circleDecal ??= m_indicatorCircle.Object.FindInTree<DecalProjector>();
            if (m_circleDecal != null)
            {
                m_circleDecal.OrthographicSize = skill.distance;
                m_circleDecal.Material?.SetFloat(m_ClipHeightPropId, m_owner.Transform.Position.Y + MClipHeightOffset);
            }
        }
        m_indicatorType = skill.GetAttackRegionType();
        if (m_indicatorType != AttackRegionType.none)
        {
            // Aim must run before Place, which reads the m_dir and m_percent it sets.
            Aim(skill);
            Place(skill, args);
        }
        // The aim found above only places the shapes. The skill itself starts with a zero
        // direction and share, until a move event writes real ones.
        RefreshSkillCastInfo(Vector3.Zero, 0);
        // False picks green. Shapes of other characters are not tinted at this point.
        if (IsLocalPlayer) OnHandleChangeIndicatorColor([false, m_owner]);
    }

    private void Aim(ClientSkill skill)
    {
        var owner = m_owner!;
        // When the current target is missing or not an enemy, a skill that can hit enemies looks
        // for one and sets it on the avatar, so showing the indicator can change the character's
        // target.
        if (skill.effectTarget is TargetType.Enemy or TargetType.Any && owner is ViewAvatar avatar
            && (owner.m_releaseTarget == null || avatar.RelationTo(owner.m_releaseTarget) != Core.EntityRelation.Enemy)
            && avatar.GetReleaseTarget(TargetType.Enemy, TargetStage.Release) is { } found)
            avatar.SetReleaseTarget(found, true);
        if (owner.m_releaseTarget is { IsDestroyed: false } t && !t.isPlayer && ClientSkill.CanSkillAffectTarget(TargetStage.Effect, skill.effectTarget, owner, t))
        {
            var v = t.Transform.Position - owner.Transform.Position;
            // Height is ignored, so the share is measured on the ground: a target 3 away with a
            // radius of 5 gives 0.6, and one 8 away is held at 1.
            v.Y = 0;
            m_percent = m_circleBigRadius > 0 ? MathF.Min(v.Length() / m_circleBigRadius, 1) : 1;
            m_dir = v == Vector3.Zero ? owner.Transform.Forward : Vector3.Normalize(v);
            return;
        }
        // Without a usable target the aim is the owner's facing at full reach. A DoubleBarShift
        // skill of a moving local player follows the joystick instead.
        var dir = owner.Transform.Forward;
        if (skill.HasTag(SkillTag.DoubleBarShift) && IsLocalPlayer && owner is ViewAvatar p && p.m_characterAI?.m_curState == CHARACTER_STATE.CS_MOVE
            && p.m_joyStickDirection != Vector3.Zero)
            dir = p.m_joyStickDirection;
        dir.Y = 0;
        // Facing straight up or down leaves a zero vector once flattened, which cannot be
        // normalised, so the Z axis stands in.
        m_dir = dir == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(dir);
        m_percent = 1;
    }

    private static Quaternion Facing(Vector3 dir) => Rotations.LookRotation(dir, Vector3.UnitY);

    /// <summary>
    /// The first number is the length along Z and the second the width along X, each 1 when absent:
    /// 8 and 2 give (2, 1, 8).
    /// </summary>
    private static Vector3 LineScale(float[] p) => new(p.Length >= 2 ? p[1] : 1, 1, p.Length > 0 ? p[0] : 1);

    /// <summary>
    /// Shows the one shape of the current type; if its transform was not found, no case matches and
    /// no shape is drawn. Circle, sector and plunderBoss need at least one region number.
    /// </summary>
    private void Place(ClientSkill skill, object[] args)
    {
        // Only the local player sees the range circle; for others just the area shape stays.
        if (!IsLocalPlayer) Show(m_indicatorCircle, false);
        var p = skill.GetAttackRegionPara();
        switch (m_indicatorType)
        {
            case AttackRegionType.line when m_indicatorRectangle is { } rect:
                Show(rect, true);
                rect.LocalPosition = Vector3.Zero;
                rect.LocalScale = LineScale(p);
                rect.Rotation = Facing(m_dir);
                break;
            case AttackRegionType.circle when m_indicatorCircleMini is { } mini:
                Show(mini, true);
                // A radius of 10 and a share of 0.6 put the centre 6 units out along the aim.
                mini.Position = (m_indicatorCircle?.Position ?? Transform.Position) + m_dir * m_percent * m_circleBigRadius;
                mini.LocalRotation = Quaternion.Identity;
                mini.LocalScale = new Vector3(2 * p[0]);
                if (args.Length >= 3 && args[2] is Vector3 at)
                {
                    // A given point is fixed in the world, so the circle leaves the owner's
                    // hierarchy and no longer moves with it. Hiding puts it back under the main
                    // panel.
                    mini.SetParent(m_owner!.Transform.Parent, true);
                    mini.Position = at;
                }
                break;
            case AttackRegionType.sector when m_indicatorSector is { } sector:
                Show(sector, true);
                sector.LocalPosition = Vector3.Zero;
                sector.LocalScale = new Vector3(2 * skill.distance);
                sector.Rotation = Facing(m_dir);
                // The number is half the sector's angle in degrees: 45 covers a quarter of the
                // circle, so the share is 0.25 and the texture offset 0.75 for the local player,
                // -0.75 for others.
                float share = p[0] * 2 / 360;
                float offset = IsLocalPlayer ? 1 - share : share - 1;
                m_renderers.Clear();
                sector.Object.FindAllInTree(m_renderers, true);
                foreach (var r in m_renderers)
                {
                    m_block.Clear();
                    r.GetPropertyBlock(m_block);
                    m_block.SetVector(DecalProjector.MainTexST, new Vector4(1, 1, offset, 0));
                    r.SetPropertyBlock(m_block);
                }
                break;
            case AttackRegionType.star8 when m_indicatorStar8 is { } star8:
                Show(star8, true);
                star8.LocalPosition = Vector3.Zero;
                // The arms are scaled one by one, each as a line, while the parent keeps its own
                // scale.
                for (int i = 0; i < star8.ChildCount; i++) star8.GetChild(i).LocalScale = LineScale(p);
                // This star keeps to the world axes and ignores the aim; moves do not turn it
                // either.
                star8.Rotation = Quaternion.Identity;
                break;
            case AttackRegionType.star3 when m_indicatorStar3 is { } star3:
                Show(star3, true);
                star3.LocalPosition = Vector3.Zero;
                for (int i = 0; i < star3.ChildCount; i++) star3.GetChild(i).LocalScale = LineScale(p);
                star3.Rotation = Facing(m_dir);
                break;
            case AttackRegionType.plunderBoss when m_indicatorCircleMini is { } boss:
                // This type borrows the small circle and has no aimed position: without a point in
                // the event it stays hidden.
                if (args.Length >= 3 && args[2] is Vector3 spot)
                {
                    Show(boss, true);
                    boss.Position = spot;
                    boss.LocalRotation = Quaternion.Identity;
                    boss.LocalScale = new Vector3(2 * p[0]);
                }
                else Show(boss, false);
                break;
        }
    }

    public void OnHandleIndicatorMove(object[]? args)
    {
        m_indicatorInfo = args is { Length: > 0 } && args[0] is IndicatorInfo info ? info : null;
        if (args is not { Length: >= 2 } || !ReferenceEquals(args[1], m_owner) || m_indicatorInfo == null || m_indicatorType == AttackRegionType.none) return;
        var d = m_indicatorInfo.Direction;
        if (d != Vector3.Zero)
        {
            // The direction is relative to the camera, so it is turned by the camera's rotation
            // and flattened. A zero input, or one that flattens to zero, keeps the previous aim.
            var world = MainCamera.Instance is { } cam ? Vector3.Transform(d, cam.Transform.Rotation) : d;
            world.Y = 0;
            if (world != Vector3.Zero) m_dir = Vector3.Normalize(world);
        }
        switch (m_indicatorType)
        {
            case AttackRegionType.line or AttackRegionType.sector or AttackRegionType.star3:
                if (ShapeOf(m_indicatorType) is { } shape) shape.Rotation = Facing(m_dir);
                // These shapes have a direction but no distance, so the share is always 1.
                RefreshSkillCastInfo(m_dir, 1);
                break;
            case AttackRegionType.circle:
                // Measured from the owner's current position: a ratio of 0.5 with a radius of 10
                // lands 5 units away.
                if (m_indicatorCircleMini != null) m_indicatorCircleMini.Position = m_owner!.Transform.Position + m_dir * m_indicatorInfo.PositionRatio * m_circleBigRadius;
                RefreshSkillCastInfo(m_dir, m_indicatorInfo.PositionRatio);
                break;
        }
    }

    /// <summary>
    /// Types with no entry, plunderBoss among them, give null, and the callers then turn or tint
    /// nothing.
    /// </summary>
    private Transform? ShapeOf(AttackRegionType type) => type switch
    {
        AttackRegionType.line => m_indicatorRectangle,
        AttackRegionType.circle => m_indicatorCircleMini,
        AttackRegionType.sector => m_indicatorSector,
        AttackRegionType.star8 => m_indicatorStar8,
        AttackRegionType.star3 => m_indicatorStar3,
        _ => null,
    };

    public void OnHandleChangeIndicatorColor(object[]? args)
    {
        if (args is not { Length: >= 2 } || !ReferenceEquals(args[1], m_owner)) return;
        // Only a boolean true gives red; any other value gives green.
        m_showColor = args[0] is true ? m_redColor : m_greenColor;
        if (m_indicatorCircle is { } circle && circle.Object.ActiveInTree) Recolour(circle);
        if (ShapeOf(m_indicatorType) is { } shape) Recolour(shape);
    }

    private void Recolour(Transform t)
    {
        m_renderers.Clear();
        t.Object.FindAllInTree(m_renderers);
        foreach (var r in m_renderers)
        {
            m_block.Clear();
            // Loading the renderer's present values first keeps what was set earlier, such as the
            // sector's texture offset from Place.
            r.GetPropertyBlock(m_block);
            m_block.SetColor(m_TintColorPropId, m_showColor);
            r.SetPropertyBlock(m_block);
        }
        // Decal projectors take their tint through the material rather than a property block.
        ChangeProjectorMatColor(t.Object, m_showColor);
    }

    public void ChangeProjectorMatColor(SceneObject rootGo, Color color)
    {
        m_decals.Clear();
        rootGo.FindAllInTree(m_decals);
        foreach (var d in m_decals) d.Material?.SetColor(m_TintColorPropId, color);
    }

    public void OnHandleHideIndicator(object[]? args)
    {
        // Here the owner is the first argument, not the second as in the other three events.
        if (args is not { Length: >= 1 } || !ReferenceEquals(args[0], m_owner)) return;
        m_indicatorType = AttackRegionType.none;
        m_indicatorInfo = null;
        HideAll();
        // Place may have moved the small circle out to the owner's parent. The skill keeps its
        // last written aim, since hiding does not clear it.
        if (m_indicatorCircleMini != null && m_indicatorMainPanel != null) m_indicatorCircleMini.SetParent(m_indicatorMainPanel, false);
    }

    public void RefreshSkillCastInfo(Vector3 dir, float percent)
    {
        if (m_curSkill == null) return;
        m_curSkill.castDir = dir;
        m_curSkill.castPercent = percent;
    }

    /// <summary>A stick direction on the ground relative to the camera's heading.</summary>
    public static Vector3 GetFrezzeModeDirection(float dirX, float dirZ)
    {
        var f = MainCamera.Instance?.Transform.Forward ?? Vector3.UnitZ;
        f.Y = 0;
        f = f == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(f);
        // The heading turned a quarter to the right on the ground: facing (0, 0, 1) gives (1, 0,
        // 0).
        var r = new Vector3(f.Z, 0, -f.X);
        var v = dirX * r + dirZ * f;
        // The length of the input is lost: 0.3 and 0.4 with the camera facing Z give (0.6, 0,
        // 0.8). A centred stick returns zero.
        return v == Vector3.Zero ? v : Vector3.Normalize(v);
    }
}
