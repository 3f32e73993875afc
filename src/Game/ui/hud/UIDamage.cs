/*
 * Shows one damage label whose position and scale are driven separately. Init parents the label
 * and gives it the enlarged scale, Alert fills it and starts the shrink, and the Rise routine
 * moves it and starts the second swell partway. Both drivers write to the same Transform, so a new
 * Alert and a disable stop them first.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>
/// The older floating damage text: it pops in from a larger scale, rises by a fixed distance and swells again
/// while it rises, all on real time.
/// </summary>
public sealed class UIDamage : Behaviour
{
    public static float g_enlargeScale = 1.8f;
    public static float g_baseScaleFactor = 1;
    public static float g_lifeTime = 0.5f;
    public static float g_scaleDuration = 0.2f;
    public static float g_moveDistance = 160;
    public static float g_lastAlertTime;

    /// <summary>Colours by type (row) and sub-type (column).</summary>
    public static readonly Color[][] g_colors =
    [
        [Color.Red, new Color(135 / 255f, 15 / 255f, 250 / 255f, 1), new Color(0, 1, 0, 1)],
        [new Color(1, 0.92156863f, 0.015686275f, 1), new Color(250 / 255f, 95 / 255f, 0, 1), new Color(0, 1, 0, 1)],
    ];

    private UiText? m_text;
    private UIHudManager? m_mgr;

    public Transform MyTrans => Transform;

    public UIHudManager? Manager => m_mgr;

    public void Init(Transform? parent, UIHudManager? mgr)
    {
        Transform.SetParent(parent, false);
        Transform.LocalScale = new Vector3(g_enlargeScale);
        m_text = Object.Get<UiText>();
        m_mgr = mgr;
    }

    public void Alert(Vector3 initPos, string val, int type, int subType)
    {
        Transform.Position = initPos;
        m_text ??= Object.Get<UiText>();
        if (IsAlive(m_text))
        {
            m_text.Text = val ?? "";
            // A type the table lacks keeps the label's colour rather than failing the whole number.
            if (type >= 0 && type < g_colors.Length && subType >= 0 && subType < g_colors[type].Length) m_text.Color = g_colors[type][subType];
            else Log.Warning($"ui: damage text colour ({type}, {subType}) is not in the table; the label keeps its colour");
        }
        // Ends a swell left from an earlier Alert, which would otherwise compete with this shrink
        // for the scale.
        Tweens.StopAll(Transform);
        Transform.LocalScale(new Vector3(g_baseScaleFactor), g_scaleDuration / 2);
        if (Object.ActiveInTree)
        {
            // A second Alert during a rise would otherwise leave two routines writing the same
            // position.
            StopAllRoutines();
            StartRoutine(Rise());
        }
    }

    private IEnumerator Rise()
    {
        var t = Transform;
        // Read after Alert has set the world position, so the rise is measured in the parent's
        // local units from that point.
        var start = t.LocalPosition;
        var end = start + new Vector3(0, g_moveDistance, 0);
        double began = GameTime.UnscaledElapsed;
        bool swelled = false;
        while (true)
        {
            float e = (float)(GameTime.UnscaledElapsed - began);
            if (e >= g_lifeTime) yield break;
            // With the defaults the swell starts once 0.1 s have passed and takes another 0.1 s;
            // the flag keeps later frames from restarting it.
            if (!swelled && e > g_scaleDuration / 2)
            {
                swelled = true;
                t.LocalScale(new Vector3(g_enlargeScale), g_scaleDuration / 2);
            }
            // At 0.25 s of the default 0.5 s the label is 80 units up.
            t.LocalPosition = Vector3.Lerp(start, end, e / g_lifeTime);
            yield return null;
        }
    }

    protected override void OnDisabled()
    {
        StopAllRoutines();
        Tweens.StopAll(Transform);
    }
}
