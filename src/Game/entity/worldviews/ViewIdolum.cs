/*
 * Shows a guild-battle idol dissolving by server time and sets up the numbered points around it.
 * Init works out the body height and enters the soul state, which swaps materials and starts a
 * timer calling UpdateSweep; the soul state lasts until OnDestroyed undoes it through LeaveSoul.
 * Separately, OnStart reads the point positions from the map and requests the point effect, whose
 * arrival creates the triggers and on/off nodes. RefreshJiquFx switches those nodes at once and
 * again on each event while the body is enabled. Trigger reports go out as one UI event, with null
 * arguments meaning no point.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Core;
using Game.Net;
using Game.Util;

namespace Game.Entity;

/// <summary>
/// The body of a guild-battle idol, shown as a soul that dissolves from the top of the body to below its feet,
/// with a point effect around it whose numbered points show on or off by the player's list and tell the UI
/// when the player steps onto one.
/// </summary>
public class ViewIdolum : ViewMonster
{
    public const string CustomFuncPos = "CustomFuncPos";
    /// <summary>
    /// Seconds between sweep updates, while the fade times are kept in milliseconds.
    /// </summary>
    private const float SweepPeriod = 0.1f;

    public EntityCommon? m_idolum;
    public int m_idolumId;
    public List<Renderer>? m_fadeRenders;
    public readonly List<string> m_fadeMatPaths = new();
    public PropertyBlock? m_fadeMatBlock;
    public float m_bossBodyHigh;
    /// <summary>
    /// Milliseconds on the server clock; a double, since a float would round a large millisecond
    /// count too coarsely for the sweep.
    /// </summary>
    public double m_fadeStartTime;
    public float m_fadeTime;
    public Transform? m_jiquFxTrans;
    /// <summary>
    /// This list and the next are in point order, index 0 for point 1, and RefreshJiquFx indexes
    /// the held list the same way. That relies on the effect having an "n_on" and an "n_off" child
    /// for each point.
    /// </summary>
    public readonly List<SceneObject> m_jiquActiveFxNodeObjs = new();
    public readonly List<SceneObject> m_jiquInactiveFxNodeObjs = new();
    /// <summary>
    /// Radius and position are keyed by the map entity's "Num", the point number counted from 1.
    /// </summary>
    public readonly Dictionary<int, float> m_triggerRadius = new();
    public readonly Dictionary<int, Vector3> m_triggerPos = new();
    public string className = CustomFuncPos;

    private TimerItem? m_sweepTimer;
    private EventDelegate? m_onRefresh;
    private bool m_inSoul;

    /// <summary>The sweep's runs as the timer was asked for them.</summary>
    public int SweepRuns { get; private set; }

    /// <summary>Which points the player's side holds, in point order (the player's script avatar's list).</summary>
    public static Func<IReadOnlyList<bool>> TransAvatars { get; set; } = static () =>
        ViewEntityManager.Instance?.Player?.m_avatar?.luaAvatar?.m_guildBattleTransAvatars_CS ?? (IReadOnlyList<bool>)[];

    protected override creep_base CreepRow => ConfigDataMP.creep_bases?.Getcreep_base((uint)templetID).record ?? creep_bases.Empty;

    public override void Init(EntityCommon en)
    {
        m_entity ??= en;
        m_idolum = en;
        m_idolumId = en.idolumId;
        // Must precede the CreepRow read below, which looks the row up by this id.
        if (templetID == 0) templetID = en.idolumId;
        m_resourceName = CreepRow.m_resource ?? "";
        float high = ConfigDataMP.modelRes_monsterRess?.GetmodelRes_monsterRes(m_resourceName).record.m_yuanshenAppearScale ?? 0;
        // The model's configured height wins; 0 or a missing row falls back to the controller's
        // height, and to 0 without a controller.
        m_bossBodyHigh = high != 0 ? high : m_characterController?.Height ?? 0;
        EnterSoul();
    }

    private void EnterSoul()
    {
        m_inSoul = true;
        SetFxNodesActive(false);
        // The originals are saved before the swap, so that ResetOriMat has them to restore in
        // LeaveSoul.
        SaveOriMat();
        SwapMaterialsBySuffix(soul: true, m_fadeMatPaths);
        SetCapsuleOn(false);
        // Counts from the entity's creation, so a player who arrives late sees the sweep already
        // partly done.
        m_fadeStartTime = (m_idolum?.createTime ?? 0) * 1000.0;
        var consts = ConfigDataMP.Getconst_const();
        float baseTime = consts?.GetfloatVal("float_yuanshenAppearTime_base") ?? 0, maxTime = consts?.GetfloatVal("float_yuanshenAppearTime_max") ?? 0;
        // Taller bodies take longer, up to the maximum: base 0.5, height 4.1 and maximum 3 give
        // 2.05 s, stored as 2050.
        m_fadeTime = MathF.Min(baseTime * m_bossBodyHigh, maxTime) * 1000;
        // Keeps the division in UpdateSweep valid when height or constants are missing; the sweep
        // then takes one second.
        if (m_fadeTime == 0) m_fadeTime = 1000;
        // Writes the first offset at once, so the swapped materials do not wait for the timer to
        // get one.
        UpdateSweep();
        // Rounded up so the ticks cover the whole fade: 2050 ms is 20.5 periods, hence 21 runs.
        SweepRuns = (int)MathF.Ceiling(m_fadeTime / SweepPeriod / 1000);
        if (TimerManager.Instance is { } timers)
            m_sweepTimer = timers.RegistLoopTimer(this, 0, SweepPeriod, SweepRuns, _ => UpdateSweep(), null);
    }

    /// <summary>The body's drawables the sweep dissolves: every one, active or not, under the "lod" children; taken once.</summary>
    public List<Renderer> fadeRenders => m_fadeRenders ??= bossModelRenderers;

    // Each update writes its offset through a block of its own.
    private void SetFadeOffset(float value)
    {
        foreach (var r in fadeRenders)
        {
            if (!EngineObject.IsAlive(r)) continue;
            m_fadeMatBlock = new PropertyBlock();
            // Reads the renderer's current values first, so that setting the block changes the
            // dissolve value and keeps the rest.
            r.GetPropertyBlock(m_fadeMatBlock);
            m_fadeMatBlock.SetFloat(DissolveProperty, value);
            r.SetPropertyBlock(m_fadeMatBlock);
        }
    }

    /// <summary>The dissolve height, from the top of the body down to 1 below the feet over the sweep time.</summary>
    public void UpdateSweep()
    {
        float h = Transform.Position.Y;
        // Progress comes from the clock, not from counting ticks, so a delayed tick does not
        // stretch the sweep. The clamp holds it at the start before creation time and at the end
        // afterwards.
        float t = (float)Math.Clamp((ServerTimeMs() - m_fadeStartTime) / m_fadeTime, 0, 1);
        float top = h + m_bossBodyHigh;
        // The shader value is the negated world height. With feet at 10 and height 4 it goes from
        // -14 through -11.5 halfway to -9, which is 1 below the feet.
        SetFadeOffset(-(top + (h - 1 - top) * t));
    }

    private void LeaveSoul()
    {
        // Makes the call harmless when Init never ran or the state was already left.
        if (!m_inSoul) return;
        m_inSoul = false;
        // The timer goes first, so no later tick writes an offset over the reset below.
        TimerManager.Instance?.UnRegistTimer(m_sweepTimer);
        m_sweepTimer = null;
        SetFadeOffset(0);
        ResetOriMat();
        SetFxNodesActive(true);
        SetCapsuleOn(true);
        m_fadeMatPaths.Clear();
    }

    protected override void OnStart()
    {
        // Iterates over a copy because destroying a child changes the list. It runs before
        // SetUpPoints, whose own triggers carry the same name and must survive.
        foreach (var child in Transform.Children.ToArray())
            if (child.Object.Name == BaseTrigger.TriggerName) EngineObject.DestroyNow(child.Object);
        var set = ConfigDataMP.GetguildBattle_set();
        string fazhen = set?.GetstringVal("customID_fazhenPos") ?? "", jiqu = set?.GetstringVal("customID_jiquPos") ?? "";
        // The idol's own space is preferred, then the player's; 0 if neither is known.
        uint space = (m_entity?.spaceNo ?? 0) != 0 ? m_entity!.spaceNo : ViewEntityManager.Instance?.PlayerEntity?.spaceNo ?? 0;
        Vector3 fxPos = Vector3.Zero;
        float fxYaw = 0;
        foreach (var e in MapEntities(MyUtils.GetMapId(space)))
        {
            if (e.CustomID == fazhen) { fxPos = e.Position; fxYaw = e.Dir; }
            else if (e.CustomID == jiqu)
            {
                // An entry without a usable "Num" lands on key 0, which SetUpPoints does not read,
                // as it counts from 1. A repeated number overwrites the earlier entry.
                int n = Prop(e, "Num", int.TryParse, 0);
                m_triggerRadius[n] = Prop(e, "Radius", float.TryParse, 0f);
                m_triggerPos[n] = e.Position;
            }
        }
        uint fxId = set?.GetuintVal("golem_transFazhen_fxID") ?? 0;
        // Without an effect id no points are built, so there are no point triggers either.
        if (fxId == 0) return;
        FxRequest(fxId, fxPos, this, fx =>
        {
            if (fx == null) return;
            if (!EngineObject.IsAlive(this)) { FxDespawn(fx); return; }
            // Placed and turned before SetUpPoints, which attaches it to the body and then moves
            // its numbered children to their map positions.
            fx.Transform.Position = fxPos;
            fx.Transform.EulerAngles = new Vector3(0, fxYaw, 0);
            m_jiquFxTrans = fx.Transform;
            // The node lists must be filled before the refresh, which walks them to set the first
            // on/off state.
            SetUpPoints(set?.GetintVal("golem_transNum") ?? 0);
            RefreshJiquFx(EventMgr.EmptyArgs);
        });
    }

    /// <summary>
    /// Matches both int.TryParse and float.TryParse, so Prop serves either type. Under the float
    /// style "3.0" still reads as the integer 3, while "3.5" fails and gives the fallback.
    /// </summary>
    private delegate bool Parser<T>(string? text, NumberStyles style, IFormatProvider provider, out T value);

    // A property that does not parse counts as 0.
    private static T Prop<T>(MapEntity e, string key, Parser<T> parse, T fallback) =>
        e.Props != null && e.Props.TryGetValue(key, out var text) && parse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private static IReadOnlyList<MapEntity> MapEntities(uint mapId)
    {
        try
        {
            // ToList runs the query inside the try, so a read failure during enumeration also ends
            // in an empty list instead of escaping into OnStart.
            return ConfigDataMPMap.Instance.GetMapEntitiesByCategory(mapId, CustomFuncPos).ToList();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or MessagePack.MessagePackSerializationException)
        {
            return [];
        }
    }

    private void SetUpPoints(int count)
    {
        var root = m_jiquFxTrans!;
        root.SetParent(Transform, true);
        m_jiquActiveFxNodeObjs.Clear();
        m_jiquInactiveFxNodeObjs.Clear();
        for (int n = 1; n <= count; n++)
        {
            // A point missing from the map gets position zero, and radius 0 below.
            var pos = m_triggerPos.GetValueOrDefault(n);
            int point = n;
            var obj = new SceneObject(BaseTrigger.TriggerName, Transform);
            obj.Add<OnIdolumTrigger>().SetExtraInfo(point, m_triggerRadius.GetValueOrDefault(n), pos);
            if (Child(root, string.Format(CultureInfo.InvariantCulture, "{0}_on", n)) is { } on) { on.Transform.Position = pos; m_jiquActiveFxNodeObjs.Add(on); }
            if (Child(root, string.Format(CultureInfo.InvariantCulture, "{0}_off", n)) is { } off) { off.Transform.Position = pos; m_jiquInactiveFxNodeObjs.Add(off); }
        }
    }

    private static SceneObject? Child(Transform root, string name)
    {
        foreach (var c in root.Children)
            if (c.Object.Name == name) return c.Object;
        return null;
    }

    /// <summary>Each point shows its on effect while the player's side holds it, else its off effect.</summary>
    public void RefreshJiquFx(object[] args)
    {
        // Points beyond the end of the list count as not held: with [true, false] and three
        // points, 1_on, 2_off and 3_off show.
        var held = TransAvatars();
        for (int i = 0; i < m_jiquActiveFxNodeObjs.Count; i++)
            if (EngineObject.IsAlive(m_jiquActiveFxNodeObjs[i])) m_jiquActiveFxNodeObjs[i].Activate(i < held.Count && held[i]);
        for (int i = 0; i < m_jiquInactiveFxNodeObjs.Count; i++)
            if (EngineObject.IsAlive(m_jiquInactiveFxNodeObjs[i])) m_jiquInactiveFxNodeObjs[i].Activate(!(i < held.Count && held[i]));
    }

    public void OnPlayerEnterTrigger(int id)
    {
        if (ViewEntityManager.Instance?.Player == null) return;
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_GUILD_BATTLE_IDOLUM_TRIGGER, [this, id]);
    }

    public void OnPlayerExitTrigger(int id)
    {
        if (ViewEntityManager.Instance?.Player == null) return;
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_GUILD_BATTLE_IDOLUM_TRIGGER, null);
    }

    protected override void OnEnabled()
    {
        // The delegate is kept in a field so that OnDisabled unregisters the same instance.
        m_onRefresh ??= RefreshJiquFx;
        EventMgr.Instance.RegistListener(EventDef.EVENT_ON_GET_GUILD_BATTLE_TRANS_AVATAR_CS, m_onRefresh);
    }

    protected override void OnDisabled()
    {
        base.OnDisabled();
        if (m_onRefresh != null) EventMgr.Instance.UnRegistListener(EventDef.EVENT_ON_GET_GUILD_BATTLE_TRANS_AVATAR_CS, m_onRefresh);
        // Withdraws any point the UI still shows, since a disabled body may not report the
        // player's exit.
        EventMgr.Instance.SendEvent(EventDef.EVENT_ON_GUILD_BATTLE_IDOLUM_TRIGGER, null);
    }

    protected override void OnDestroyed()
    {
        // Runs before the base teardown, while the renderers and saved materials are still there
        // to restore.
        LeaveSoul();
        base.OnDestroyed();
    }
}
