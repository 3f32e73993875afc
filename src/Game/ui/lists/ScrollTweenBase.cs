using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// What the fold sections share: a header whose body folds away by a y-scale tween while an arrow turns, the
/// header's height following the body's preferred height times its scale each frame so the list around it moves.
/// </summary>
public abstract class ScrollTweenBase : Behaviour
{
    public Transform? m_Target;
    public Transform? m_TargetFlag;
    public int m_FlagRotation = -180;
    public float m_Duration = 0.3f;
    public Vector2 m_defaultSize;
    public ColumnLayout? m_parentLayout;
    public ColumnLayout? m_targetLayout;

    protected UiRect? m_rect;
    protected Tween? m_tweenScale, m_tweenRotate;

    protected override void OnStart()
    {
        m_parentLayout = Transform.Parent?.Object.Get<ColumnLayout>();
        m_targetLayout = m_Target?.Object.Get<ColumnLayout>();
        m_rect = Transform as UiRect;
        TakeParents();
        Hook();
        AtStart();
    }

    /// <summary>Finds what a subclass needs above it (the enclosing section).</summary>
    protected virtual void TakeParents() { }

    /// <summary>Adds the click or value handler to the header's control.</summary>
    protected abstract void Hook();

    protected abstract void AtStart();

    /// <summary>Opens or closes the body with tweens; nothing without a body.</summary>
    protected void Play(bool open)
    {
        if (m_Target == null) return;
        m_tweenScale?.Stop();
        var s = m_Target.LocalScale;
        m_tweenScale = m_Target.LocalScale(new Vector3(s.X, open ? 1 : 0, s.Z), m_Duration);
        m_tweenScale.OnStep = _ => ResetHeight();
        if (m_TargetFlag != null)
        {
            m_tweenRotate?.Stop();
            var e = m_TargetFlag.LocalEulerAngles;
            m_tweenRotate = m_TargetFlag.RotateShortest(new Vector3(e.X, e.Y, open ? m_FlagRotation : 0), m_Duration);
        }
    }

    /// <summary>Sets the state at once: tweens stopped where they are, scale and arrow set, the height updated.</summary>
    protected void SetAtOnce(bool open)
    {
        m_tweenScale?.Stop();
        m_tweenRotate?.Stop();
        if (m_Target != null) m_Target.LocalScale = new Vector3(1, open ? 1 : 0, 1);
        if (m_TargetFlag != null)
        {
            var e = m_TargetFlag.LocalEulerAngles;
            m_TargetFlag.EulerAngles = new Vector3(e.X, e.Y, open ? m_FlagRotation : 0);
        }
        ResetHeight();
    }

    /// <summary>The header's height from the body's preferred height and current scale, the parent laid out again.</summary>
    protected virtual void ResetHeight() => UpdateOwnHeight();

    protected void UpdateOwnHeight()
    {
        if (m_parentLayout == null) return;
        m_parentLayout.Enabled = false;
        float body = (m_targetLayout?.PreferredHeight ?? 0) * (m_Target?.LocalScale.Y ?? 0);
        if (m_rect != null) m_rect.SizeDelta = new Vector2(m_defaultSize.X, m_defaultSize.Y + body);
        m_parentLayout.Enabled = true;
    }
}
