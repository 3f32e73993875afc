using Engine;
using Game.Config;
using Game.Net;

namespace Game.Entity;

// The capsule while a view's scale changes, the defaults it returns to after a shape-shift, and the lighter skill
// appearance that swaps face, hair, body and weapon for other assets.
public partial class ViewEntity
{
    private const float DefaultStepOffset = 0.5f;

    /// <summary>The capsule read when the view was set up; a shape-shift gives it back at its end.</summary>
    public float m_ccDefaultRadius = 0.38f;
    public float m_ccDefaultHeight = 2f;

    /// <summary>The view's normal scale, and its capsule at that scale.</summary>
    public float m_normalScale = 1;
    public float m_initColliderRadius, m_initColliderHeight;

    private WaitInstruction? m_waitForChangeScale;

    /// <summary>The end-of-frame wait a scale change yields, made on first use.</summary>
    public WaitInstruction WaitForChangeScale => m_waitForChangeScale ??= Wait.EndOfFrame;

    /// <summary>Keeps the capsule's world size while the model's scale moves away from its normal scale.</summary>
    public void SetColliderSize()
    {
        if (m_characterController is not { } mover) return;
        float x = Transform.LocalScale.X;
        float factor = x == 0 ? 1 : m_normalScale / x;
        mover.Radius = factor * m_initColliderRadius;
        mover.Height = factor * m_initColliderHeight;
    }

    /// <summary>Where skill-appearance rows come from; tests give their own.</summary>
    public static Func<uint, transform_changeAppearance?> ChangeAppearanceRows { get; set; } = DefaultChangeAppearanceRow;

    private static transform_changeAppearance? DefaultChangeAppearanceRow(uint id)
    {
        try
        {
            var (row, found) = ConfigDataMP.Gettransform_changeAppearance(id);
            return found ? row : null;
        }
        catch (ConfigTableUnavailableException)
        {
            return null;
        }
    }

    /// <summary>Requests one part of a skill appearance: the male column for sex 1, the female one otherwise.</summary>
    public void LoadTransformAppearance(uint skillAppearanceId, TransformAppearancePart part, byte sex)
    {
        var c = ChangeAppearanceRows(skillAppearanceId);
        bool male = sex == 1;
        string path = part switch
        {
            TransformAppearancePart.Face => male ? c?.m_maleFaceResource : c?.m_femaleFaceResource,
            TransformAppearancePart.Hair => male ? c?.m_maleHairResource : c?.m_femaleHairResource,
            TransformAppearancePart.Body => male ? c?.m_maleBodyResource : c?.m_femaleBodyResource,
            TransformAppearancePart.Weapon => male ? c?.m_maleWeaponResource : c?.m_femaleWeaponResource,
            _ => "",
        } ?? "";
        if (IsRequireHD()) path = path.Replace(TemplateExtension, "_hd" + TemplateExtension, StringComparison.Ordinal);
        var kind = part is >= TransformAppearancePart.Face and <= TransformAppearancePart.Weapon
            ? AppearancePart.Transform_Face + (part - TransformAppearancePart.Face)
            : 0;
        int loadingId = (int)(m_entity?.appearanceId ?? 0);
        AppearanceLoader(this, path, typeof(SceneObject), new AppearanceParam { appearancePart = kind, loadingId = loadingId });
    }
}

/// <summary>The parts a skill appearance swaps.</summary>
public enum TransformAppearancePart
{
    Face = 1,
    Hair = 2,
    Body = 3,
    Weapon = 4,
}
