/*
 * Shows who holds a capture point by switching three effects and tinting HUD images. OnStart reads
 * the two side colours and registers the listeners; Init takes the entity's share, starts loading
 * the effects and puts the body on the ground. Init also queues a share event, so the opening
 * state reaches the HUD through the same handler as later changes. Both event handlers compare the
 * event's first argument with templetID and end in Show, which picks the visible effect.
 * OnDestroyed hands back the effects and removes the listeners.
 */
using System.Collections;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// The body of a two-sided capture point: one of three effects (contested, blue, red), the two share bars and the
/// point icon on its HUD, kept up to date by the share and capture events, and a body that stands on the ground.
/// </summary>
public class ViewOccupationPoint : ViewEntity
{
    public const int BlueColorId = 25, RedColorId = 26;
    private const float GroundProbeRetry = 1;

    /// <summary>
    /// The share that counts as wholly blue; 0 is wholly red, so the starting 500 is an even split.
    /// </summary>
    public float MaxPercentage = 1000;
    public float percentage = 500;
    /// <summary>
    /// World height below which the body counts as not yet placed; both the first probe and the
    /// retry loop test against it.
    /// </summary>
    public float minHeight = 543;
    public SceneObject? noOccupyFx;
    public SceneObject? redOccupyFx;
    public SceneObject? blueOccupyFx;
    public UiImage? nameScoreBlue;
    public UiImage? nameScoreRed;
    public UiImage? nameScorePoint;
    public Color blueColor;
    public Color redColor;
    public Color originColor;
    public bool m_isCombatUnit = true;

    /// <summary>The point's template id, which the events name.</summary>
    public int templetID;

    /// <summary>
    /// Set at the first share event that finds a live HUD, so the image lookup and the reading of
    /// originColor happen once, before any tint is applied.
    /// </summary>
    private bool m_hudFound;
    private EventDelegate? m_onPercent, m_onOccupied;
    private Routine? m_groundRetry;

    /// <summary>How many times the ground placement was tried (the retry stops with the view).</summary>
    public int GroundTries { get; private set; }

    /// <summary>
    /// Falls back to the Empty row when the table or the record is missing, so callers need no null
    /// check on the row itself.
    /// </summary>
    private shenlongpan_occupyPointData Row =>
        ConfigDataMP.shenlongpan_occupyPointDatas?.Getshenlongpan_occupyPointData(templetID).record ?? shenlongpan_occupyPointDatas.Empty;

    protected override void OnStart()
    {
        blueColor = ColorOf(BlueColorId);
        redColor = ColorOf(RedColorId);
        Listen();
    }

    private void Listen()
    {
        // The two delegates are set together, so this one stands for both: it stops a second
        // registration here and tells OnDestroyed whether there is anything to remove.
        if (m_onPercent != null) return;
        m_onPercent = OnPercebtChange;
        m_onOccupied = OnPointOccupied;
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_OCCUPATION_PERCENTAGE_CHANGE, m_onPercent);
        EventMgr.Instance.RegistListener(EventDef.EVENT_NET_ON_SHENLONG_OCCUPIED, m_onOccupied);
    }

    private static Color ColorOf(uint id)
    {
        var row = ConfigDataMP.uiConfig_colors?.GetuiConfig_color(id).record;
        return row?.m_color is { } rgb ? MyUtils.DecArrayToColor(rgb) : Color.White;
    }

    public void Init(EntityCommon en)
    {
        m_isCombatUnit = false;
        m_entity ??= en;
        // The events name the point by its template id, which for a capture point is its point id.
        if (templetID == 0) templetID = en.pointId;
        percentage = en.percentage;
        int pointId = en.pointId;
        float share = percentage;
        StartRoutine(SendInitialShare(pointId, share));
        StartRoutine(InitFx());
        if (Transform.LocalPosition.Y < minHeight) PlaceOnGround();
    }

    private static IEnumerator SendInitialShare(int pointId, float share)
    {
        // Sent at the end of the frame rather than inside Init, which leaves room for listeners
        // registered later in the same frame. The values are those Init passed in.
        yield return Wait.EndOfFrame;
        EventMgr.Instance.SendEvent(EventDef.EVENT_NET_OCCUPATION_PERCENTAGE_CHANGE, [pointId, share]);
    }

    // Tried again each second while the body is still below the floor height; the retry is the view's own
    // routine, so it ends with the view.
    private void PlaceOnGround()
    {
        GroundTries++;
        var local = Transform.LocalPosition;
        if (MyUtils.GetPointOnGround(local.X, local.Z, out var pos)) Transform.LocalPosition = pos;
        // Starts the retry only if the first probe left the body too low; the null check keeps it
        // to one running routine.
        if (Transform.LocalPosition.Y < minHeight) m_groundRetry ??= StartRoutine(RetryGround());
    }

    private IEnumerator RetryGround()
    {
        // The loop ends on height, not on a successful probe: ground found at 540 with a minHeight
        // of 543 moves the body there, yet probing goes on.
        while (Transform.LocalPosition.Y < minHeight)
        {
            yield return Wait.Seconds(GroundProbeRetry);
            GroundTries++;
            var local = Transform.LocalPosition;
            if (MyUtils.GetPointOnGround(local.X, local.Z, out var pos)) Transform.LocalPosition = pos;
        }
        m_groundRetry = null;
    }

    /// <summary>
    /// Loads the effects one after another, neutral first, then picks the one to show from the
    /// share. An id of 0 or a failed load leaves that slot null.
    /// </summary>
    public IEnumerator InitFx()
    {
        var row = Row;
        foreach (var (id, slot) in new[] { (row.m_noOccupyFx, 0), (row.m_blueOccupyFx, 1), (row.m_redOccupyFx, 2) })
        {
            if (id == 0) continue;
            bool done = false;
            SceneObject? fx = null;
            // The callback sets done even when it delivers null, so a failed load ends the wait
            // below instead of stalling the routine.
            ViewMonster.FxRequest((uint)id, System.Numerics.Vector3.Zero, this, o => { fx = o; done = true; });
            while (!done) yield return null;
            if (fx == null) continue;
            // The view may have died during the wait; this effect is not in a field yet, so
            // OnDestroyed could not have handed it back.
            if (!EngineObject.IsAlive(this)) { ViewMonster.FxDespawn(fx); yield break; }
            // Only the neutral effect is visible while the others are still loading.
            fx.Activate(slot == 0);
            switch (slot)
            {
                case 0: noOccupyFx = fx; break;
                case 1: blueOccupyFx = fx; break;
                default: redOccupyFx = fx; break;
            }
        }
        if (noOccupyFx == null || blueOccupyFx == null || redOccupyFx == null) yield break;
        // With a maximum of 1000, a share of 1000 shows blue, 0 shows red and 500 shows neutral.
        bool blue = percentage >= MaxPercentage, red = percentage <= 0;
        Show(!blue && !red, blue, red);
    }

    private void Show(bool none, bool blue, bool red)
    {
        // Each effect is checked separately, so calls that come before all three have loaded
        // switch just those present.
        if (noOccupyFx is { } n && EngineObject.IsAlive(n)) n.Activate(none);
        if (blueOccupyFx is { } b && EngineObject.IsAlive(b)) b.Activate(blue);
        if (redOccupyFx is { } r && EngineObject.IsAlive(r)) r.Activate(red);
    }

    public void OnPointOccupied(object[] args)
    {
        if (noOccupyFx == null || blueOccupyFx == null || redOccupyFx == null) return;
        if (args is not { Length: >= 2 } || Convert.ToInt32(args[0]) != templetID) return;
        // The second argument 1 means blue; any other value is shown as red.
        bool blue = Convert.ToInt32(args[1]) == 1;
        Show(false, blue, !blue);
    }

    public void OnPercebtChange(object[] args)
    {
        if (m_hudBarObj is not { } hud || !EngineObject.IsAlive(hud)) return;
        if (!m_hudFound)
        {
            m_hudFound = true;
            nameScoreBlue = hud.Transform.FindPath("Main/ScoreB")?.Object.Get<UiImage>();
            nameScoreRed = hud.Transform.FindPath("Main/ScoreR")?.Object.Get<UiImage>();
            nameScorePoint = hud.Transform.FindPath("Main/PointImg")?.Object.Get<UiImage>();
            if (nameScorePoint != null) originColor = nameScorePoint.Color;
            // The side colours take the icon's own alpha, so tinting changes its hue but not its
            // transparency.
            blueColor = blueColor with { A = originColor.A };
            redColor = redColor with { A = originColor.A };
        }
        if (args is not { Length: >= 2 } || Convert.ToInt32(args[0]) != templetID) return;
        float s = Convert.ToSingle(args[1]);
        // The bars are complementary: a share of 750 out of 1000 fills blue to 0.75 and red to
        // 0.25.
        if (nameScoreBlue != null) nameScoreBlue.FillAmount = s / MaxPercentage;
        if (nameScoreRed != null) nameScoreRed.FillAmount = 1 - s / MaxPercentage;
        // The small margins at both ends absorb float error: 999.95 already counts as blue and
        // 0.05 as red.
        if (s > 999.9f)
        {
            if (nameScorePoint != null) nameScorePoint.Color = blueColor;
            Show(false, true, false);
        }
        else if (s < 0.1f)
        {
            if (nameScorePoint != null) nameScorePoint.Color = redColor;
            Show(false, false, true);
        }
        else
        {
            if (nameScorePoint != null) nameScorePoint.Color = originColor;
            Show(true, false, false);
        }
    }

    /// <summary>Loads the point icon into the HUD image "Main/PointImg" under the given node.</summary>
    public void InitNameIcon(Transform? hudTran)
    {
        string icon = Row.m_iconName ?? "";
        if (hudTran == null || icon.Length == 0) return;
        var image = hudTran.FindPath("Main/PointImg")?.Object.Get<UiImage>();
        // The image travels with the request as its parameter and comes back in m_oParam, so the
        // callback needs no second lookup.
        Resources.ResLoad.AsyncLoadAsset(icon, typeof(Sprite), image, AsynLoadSprite);
    }

    public void AsynLoadSprite(Resources.AsyncLoadResult result, string name)
    {
        // The load finishes later, when the view or the image may be gone; a null image also fails
        // the type test here.
        if (!EngineObject.IsAlive(this) || result.m_oParam is not UiImage image || !EngineObject.IsAlive(image)) return;
        if (result.m_oAssetObject is Sprite sprite) image.Sprite = sprite;
    }

    protected override void OnDestroyed()
    {
        foreach (var fx in new[] { noOccupyFx, blueOccupyFx, redOccupyFx })
            if (fx != null) ViewMonster.FxDespawn(fx);
        noOccupyFx = blueOccupyFx = redOccupyFx = null;
        if (m_onPercent != null)
        {
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_OCCUPATION_PERCENTAGE_CHANGE, m_onPercent);
            EventMgr.Instance.UnRegistListener(EventDef.EVENT_NET_ON_SHENLONG_OCCUPIED, m_onOccupied!);
        }
        base.OnDestroyed();
    }
}
