using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Render;
using Game.Resources;
using Game.Ui;

namespace Game.Combat;

/// <summary>
/// The HUD bar of a cast, channel or charge: a fill with a glow running round its edge, the skill's icon and name
/// with the seconds left, an end effect on completion and a grey look when broken off.
/// </summary>
public sealed class ChargeBar : BaseView
{
    public const string GreyMaterialPath = "Assets/Res/art/materials/UI-Grey_Mat.mat";
    public const string EndFxName = "ui_jindutiao_end";
    public const string LabelFormat = " {0:0.0}秒";

    public UiImage? m_progress;
    public Transform? m_progressEffect;
    public Vector3 m_progressEffectCenterPos = new(0, -50, 0);
    public float m_progressEffectRadius = 53;
    public UiImage? m_icon;
    public UiText? m_name;
    public bool m_isInit;
    public float m_totalTime;
    public float m_remainTime;
    public string m_skillName = "";
    public uint m_skillId;
    public bool m_isBackward;
    private Routine? m_progressRoutine;
    public SceneObject? m_endFx;
    public float m_hideDelay = 0.5f;
    private Routine? m_hideRoutine;

    public const string EndFxTemplatePath = "Assets/Res/art/fx/combat/ui_jindutiao_end.tmpl";
    private static bool s_endFxMissingLogged;

    /// <summary>Makes the end effect from its template; a missing template is logged once and leaves an empty object of that name.</summary>
    public static Func<SceneObject?> EndFxFactory { get; set; } = LoadEndFx;

    private static SceneObject LoadEndFx()
    {
        if (ResLoad.LoadResources(EndFxTemplatePath, typeof(ObjectTemplate)) is ObjectTemplate template)
        {
            var fx = SceneObject.Instantiate(template);
            fx.Name = EndFxName;
            return fx;
        }
        if (!s_endFxMissingLogged)
        {
            s_endFxMissingLogged = true;
            Log.Warning($"cast bar: the end effect \"{EndFxTemplatePath}\" is missing; an empty one stands in");
        }
        return new SceneObject(EndFxName);
    }

    public override void Init()
    {
        if (m_isInit) return;
        m_isInit = true;
        base.Init();
        m_trans ??= Transform;
        m_progress = Transform.FindPath("progress")?.Object.Get<UiImage>();
        m_progressEffect = Transform.FindPath("progress/effect");
        m_icon = Transform.FindPath("ItemImg")?.Object.Get<UiImage>();
        m_name = Transform.FindPath("Text")?.Object.Get<UiText>();
        if (m_progressEffect != null) EventMgr.Instance.SendEvent(EventDef.EVENT_ADD_EFFECT_TO_POWERMODE, [m_progressEffect, true]);
    }

    public void SetBaseInfo(uint id, string icon, string name)
    {
        Init();
        ChangeMaterial(false);
        if (!string.IsNullOrEmpty(icon) && m_icon != null && ResLoad.LoadResources(icon, typeof(Sprite)) is Sprite sprite) m_icon.Sprite = sprite;
        m_skillId = id;
        // The skill's name is a text of the tables: it shows in the current language.
        m_skillName = LanguageManager.Instance.Translate(name ?? "");
        if (m_skillName.Length > 0 && m_name != null) m_name.Text = m_skillName;
        // The glow is an effect: it stays off in the power-saving mode.
        PerformanceLevelManager.Instance.ActiveEffectByPowerMode(m_progressEffect?.Object, true);
    }

    public void SetChargeBar(uint skillId, bool show, string icon, string name, float leftTime, float totalTime, bool isBackward)
    {
        Init();
        SetBaseInfo(skillId, icon, name);
        if (!show) { Hide(); return; }
        Show();
        m_totalTime = totalTime;
        m_remainTime = leftTime;
        m_isBackward = isBackward;
        StopRoutines();
        m_progressRoutine = StartRoutine(ProgressRoutine());
    }

    /// <summary>
    /// The share done for the current times. A bar whose total is 0 or less has nothing to wait for: it counts as
    /// complete (forward) or empty (backward) instead of a division by zero.
    /// </summary>
    public float CurrentProgress()
    {
        if (!(m_totalTime > 0)) return m_isBackward ? 0 : 1;
        float p = m_isBackward ? m_remainTime / m_totalTime : (m_totalTime - m_remainTime) / m_totalTime;
        return Math.Clamp(p, 0, 1);
    }

    private IEnumerator ProgressRoutine()
    {
        if (m_remainTime <= 0 || !(m_totalTime > 0))
        {
            if (!(m_totalTime > 0)) UpdatePrgress(CurrentProgress(), 0);
            Hide();
            yield break;
        }
        yield return Wait.EndOfFrame;
        while (true)
        {
            m_remainTime -= GameTime.Delta;
            UpdatePrgress(CurrentProgress(), 0);
            if (m_remainTime <= 0) { Hide(); yield break; }
            yield return Wait.EndOfFrame;
        }
    }

    public void UpdatePrgress(float progress, float remainTime)
    {
        Init();
        if (float.IsNaN(progress)) progress = 1;
        if (m_progress != null) m_progress.FillAmount = progress;
        if (m_progressEffect != null)
        {
            float a = 2 * MathF.PI * progress;
            m_progressEffect.LocalPosition = m_progressEffectCenterPos + new Vector3(-m_progressEffectRadius * MathF.Sin(a), m_progressEffectRadius * MathF.Cos(a), 0);
        }
        if (remainTime > 0 && m_name != null)
            m_name.Text = m_skillName + Game.Util.TextFormat.Safe(LanguageManager.Instance.Translate(LabelFormat), remainTime);
    }

    public override void Show()
    {
        if (m_icon != null) m_icon.Color = Color.White;
        Object.Activate(true);
        m_progress?.Object.Activate(true);
    }

    public override void Hide()
    {
        if (!Object.ActiveInTree) return;
        float fill = m_progress?.FillAmount ?? 0;
        if (fill >= 0.99f) ShowEndFx();
        else if (fill > 0.01f) ChangeMaterial(true);
        StopRoutines();
        m_progressEffect?.Object.Activate(false);
        m_hideRoutine = StartRoutine(HideRoutine());
    }

    public void SetProgressFullAndExit()
    {
        UpdatePrgress(1, 0);
        Hide();
    }

    private void ShowEndFx()
    {
        if (m_endFx != null) EngineObject.Destroy(m_endFx);
        m_endFx = EndFxFactory();
        var holder = Transform.FindPath("progress/effectend") ?? Transform;
        if (m_endFx == null) return;
        m_endFx.Transform.SetParent(holder, false);
        m_endFx.Transform.LocalPosition = Vector3.Zero;
        m_endFx.Transform.LocalRotation = Quaternion.Identity;
        m_endFx.Transform.LocalScale = Vector3.One;
        m_endFx.Layer = 5;
    }

    /// <summary>True puts the grey material on the fill and the icon; false takes any special material off.</summary>
    public void ChangeMaterial(bool grey)
    {
        var mat = grey ? ResLoad.LoadResources(GreyMaterialPath, typeof(Material)) as Material : null;
        if (grey && mat == null) return;
        if (m_progress != null) m_progress.Material = mat;
        if (m_icon != null) m_icon.Material = mat;
    }

    private IEnumerator HideRoutine()
    {
        yield return Wait.Seconds(m_hideDelay);
        if (m_endFx != null) EngineObject.Destroy(m_endFx);
        m_endFx = null;
        if (m_progress != null) m_progress.FillAmount = 0;
        Object.Activate(false);
    }

    private void StopRoutines()
    {
        if (m_progressRoutine != null) StopRoutine(m_progressRoutine);
        if (m_hideRoutine != null) StopRoutine(m_hideRoutine);
        m_progressRoutine = m_hideRoutine = null;
    }

    protected override void OnDisabled() => StopRoutines();

    protected override void OnDestroyed()
    {
        if (m_progressEffect != null) EventMgr.Instance.SendEvent(EventDef.EVENT_REMOVE_EFFECT_TO_POWERMODE, [m_progressEffect]);
        base.OnDestroyed();
    }
}
