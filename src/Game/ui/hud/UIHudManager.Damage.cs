using System.Collections;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Entity;
using Game.Resources;
using Game.Util;

namespace Game.Ui;

// Damage numbers: event 185 becomes a pooled number on a damage layer, placed off the entity's last number,
// following its hit point, animated for its life time and parked in its layer group's ring.
public sealed partial class UIHudManager
{
    public const string ArtFontTop = "art_font6_fs";
    public const string ArtFontBottom = "art_font2_fs";
    public static readonly Vector3 ParkedPosition = new(-3000, 0, 0);

    /// <summary>Queued events waiting for a template that failed to load are capped here; the oldest go first.</summary>
    public const int MaxWaiting = 64;

    private const float OffsetBand = 20;
    private const int NumberLayer = 29;

    public string m_damgValPath_1 = "HUD/UIDamageValue";
    public string m_damgValPath_2 = "HUD/UIDamageValue2";
    // A loaded template asset, or a scene object standing for one (tests and pools hand either).
    private EngineObject? m_damageTemplate1, m_damageTemplate2;
    private readonly List<object[]> m_showDamgList_1 = new(), m_showDamgList_2 = new();
    private bool m_templateFailed1, m_templateFailed2;
    private readonly Dictionary<SceneObject, CycleList<SceneObject>> m_dmgValCacheDic = new();
    private readonly Dictionary<string, UiFont?> m_artFontDic = new(StringComparer.Ordinal);
    private readonly HashSet<UiFont> m_fallbackFonts = new();
    private readonly Dictionary<UiFont, Transform> m_fontTransMap = new();
    // Each showing number's life: rewound at once, played the next frame, parked when its life is over. Kept as
    // plain entries the frame walks (no routine or wait object per number), so a warm ring shows numbers for free.
    private readonly List<NumberLife> m_aniRoutines = new();
    // The life time of each animation name, taken from the record of the first number that played it.
    private readonly Dictionary<string, float> m_artFontWaitSecDic = new(StringComparer.Ordinal);
    private readonly HashSet<uint> m_warnedNoAnimation = new();
    private readonly Random m_random = new();

    /// <summary>Finds the animation player among a number's children; null when it has none.</summary>
    public static Func<SceneObject, IDamageAnimation?> AnimationFinder { get; set; } = ClipAnimation.Find;

    /// <summary>Starts an asynchronous load; the callback gets the loaded object or null. Tests drive it by hand.</summary>
    public static Action<string, Type, Action<object?>> AssetLoader { get; set; } = DefaultLoad;

    // An art font is named by its font name alone; it lives in the font folder as ".fontsettings".
    private static void DefaultLoad(string path, Type type, Action<object?> done)
    {
        if (type == typeof(UiFont) && !path.Contains('/')) path = MyUtils.GetFontPath(path);
        ResLoad.AsyncLoadAsset(path, type, null, (r, _) => done(r.m_oAssetObject));
    }

    /// <summary>The events waiting for the plain (1) or the skill (2) template.</summary>
    public int WaitingCount(int kind) => kind == 1 ? m_showDamgList_1.Count : m_showDamgList_2.Count;

    /// <summary>The ring of a layer group, or null before the group parked a number.</summary>
    public CycleList<SceneObject>? RingOf(Transform group) => m_dmgValCacheDic.GetValueOrDefault(group.Object);

    public static int GetDamageTypeID(int damageType, bool isFriend) => (isFriend ? 100 : 200) + damageType;

    public (UiFont? Font, string Name) GetDamageFont(uint damageTypeId)
    {
        var name = DamageRecord(damageTypeId).m_fontType ?? "";
        if (name.Length == 0) return (null, name);
        return (m_artFontDic.GetValueOrDefault(name), name);
    }

    public string? GetDamageAniName(uint damageTypeId) => DamageRecord(damageTypeId).m_anmType is { Length: > 0 } a ? a : null;

    /// <summary>The damage-number records by id; tests put their own rows.</summary>
    public static Func<uint, worldConfig_damageNum> DamageTable { get; set; } = DefaultDamageTable;

    private static worldConfig_damageNum DefaultDamageTable(uint id) => ConfigDataMP.GetworldConfig_damageNum(id).record;

    private static worldConfig_damageNum DamageRecord(uint id)
    {
        try
        {
            return DamageTable(id);
        }
        catch (Exception ex)
        {
            Log.Warning($"hud: worldConfig_damageNum could not be read ({ex.Message})");
            return new worldConfig_damageNum();
        }
    }

    private void OnHandleShowDamageValue(object[] args)
    {
        if (args == null || !CanShowAllHuds()) return;
        if (args.Length < 4 || args[0] is not ViewEntity || !TryId(args[2], out _))
        {
            Log.Warning("hud: a damage-number event without an entity, an id and a text is dropped");
            return;
        }
        bool skill = args.Length >= 5;
        var template = skill ? m_damageTemplate2 : m_damageTemplate1;
        if (IsAlive(template))
        {
            CheckShowDamageVal(args);
            return;
        }
        var queue = skill ? m_showDamgList_2 : m_showDamgList_1;
        if (queue.Count >= MaxWaiting)
        {
            queue.RemoveAt(0);
            Log.Warning($"hud: {MaxWaiting} damage numbers wait for their template; the oldest is dropped");
        }
        // The sender may refill its array after the call: a waiting number keeps a copy.
        queue.Add((object[])args.Clone());
        if (queue.Count != 1 || (skill ? m_templateFailed2 : m_templateFailed1)) return;
        LoadTemplate(skill);
    }

    // Apart from the handler: a lambda there would make its closure on every number, loaded template or not.
    private void LoadTemplate(bool skill)
    {
        var path = TemplatePath(skill ? m_damgValPath_2 : m_damgValPath_1);
        AssetLoader(path, typeof(SceneObject), loaded => OnTemplateLoaded(skill, loaded));
    }

    private void OnTemplateLoaded(bool skill, object? loaded)
    {
        if (!IsAlive(this)) return;
        var queue = skill ? m_showDamgList_2 : m_showDamgList_1;
        if (loaded is not (SceneObject or ObjectTemplate) || loaded is not EngineObject template)
        {
            // The queue stays as it is and no new load starts until everything is destroyed (event 187).
            if (skill) m_templateFailed2 = true;
            else m_templateFailed1 = true;
            Log.Error($"hud: the damage-number template {(skill ? m_damgValPath_2 : m_damgValPath_1)} did not load");
            return;
        }
        if (skill) m_damageTemplate2 = template;
        else m_damageTemplate1 = template;
        var waiting = queue.ToArray();
        queue.Clear();
        foreach (var a in waiting) CheckShowDamageVal(a);
    }

    private static bool TryId(object? o, out uint id)
    {
        switch (o)
        {
            case uint u: id = u; return true;
            case int i when i >= 0: id = (uint)i; return true;
            case long l when l is >= 0 and <= uint.MaxValue: id = (uint)l; return true;
            case double d when d >= 0 && d <= uint.MaxValue && d == Math.Floor(d): id = (uint)d; return true;
            default: id = 0; return false;
        }
    }

    private void CheckShowDamageVal(object[] args)
    {
        TryId(args[2], out var id);
        var (font, name) = GetDamageFont(id);
        if (font != null)
        {
            ShowDamageValueNew(font, args);
            return;
        }
        if (name.Length == 0) return;
        LoadFontThenShow(name, args);
    }

    // Apart from the check, so the loaded-font path makes no closure for every number.
    private void LoadFontThenShow(string name, object[] sent)
    {
        // The number shows after the call, when the sender may have refilled its array: it keeps a copy.
        var args = (object[])sent.Clone();
        AssetLoader(name, typeof(UiFont), loaded =>
        {
            if (!IsAlive(this)) return;
            if (loaded is not UiFont f)
            {
                // Without its art font the number still shows, in its label's own face, grouped under the font's name.
                Log.Warning($"hud: the art font \"{name}\" did not load; its numbers show in the label's own face");
                f = new UiFont(name, 32, 0.5f);
                m_fallbackFonts.Add(f);
            }
            if (!m_artFontDic.TryGetValue(name, out var stored) || stored == null) m_artFontDic[name] = f;
            ShowDamageValueNew(m_artFontDic[name] ?? f, args);
        });
    }

    private void ShowDamageValueNew(UiFont font, object[] args)
    {
        if (args[0] is not ViewEntity owner || !IsAlive(owner) || !canCreateHud) return;
        // Finds (or makes) the point the number follows before the number exists.
        _ = HudOwner.HitPoint(owner);
        TryId(args[2], out var id);
        var text = args[3] as string ?? Convert.ToString(args[3], System.Globalization.CultureInfo.InvariantCulture) ?? "";
        int? style = args.Length >= 5 && args[4] is IConvertible c ? SafeInt(c) : null;
        HudOwner.MarkHit(owner);

        var group = LayerGroup(font, style != null);
        if (group == null) return;
        var number = GetDamageValueObj(group, style != null);
        if (number == null) return;
        number.Transform.SetParent(group, false);
        number.Layer = NumberLayer;
        number.Transform.LocalScale = Vector3.One;

        var record = DamageRecord(id);
        var state = HudOwner.Of(owner);
        var offset = GetDamagePos(state.m_lastDamgHudPos, record.m_startOffsetLeft, record.m_startOffsetRight,
            record.m_startOffsetUp, record.m_startOffsetDown);
        state.m_lastDamgHudPos = offset;
        (number.Get<UIDamageValue>() ?? number.Add<UIDamageValue>()).Init(m_HUDCamera, owner, offset);

        if (number.Transform.FindPath("Main/Text")?.Object.Get<UiText>() is { } label)
        {
            if (!m_fallbackFonts.Contains(font)) label.Font = font;
            label.Text = text;
        }
        var ani = GetDamageAniName(id);
        if (ani != null)
        {
            DelayToPlayAni(id, number, ani);
        }
        else if (m_warnedNoAnimation.Add(id))
            Log.Warning($"hud: damage number {id} names no animation; its numbers stay until the HUD is cleared");

        if (style is { } st && number.Transform.FindPath("Main") is { } main)
        {
            var show = st.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var child in main.Children) child.Object.Activate(child.Object.Name == show || child.Object.Name == "Text");
        }
    }

    private static int? SafeInt(IConvertible c)
    {
        try
        {
            return c.ToInt32(System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception ex) when (ex is FormatException or InvalidCastException or OverflowException)
        {
            return null;
        }
    }

    private Transform? LayerGroup(UiFont font, bool skill)
    {
        if (skill) return m_skillRoot;
        if (font.Name == ArtFontTop) return m_topRoot;
        if (font.Name == ArtFontBottom) return m_bottomRoot;
        if (!IsAlive(m_midRoot)) return null;
        if (m_fontTransMap.TryGetValue(font, out var group) && IsAlive(group)) return group;
        var rect = UiRect.CreateObject(font.Name, m_midRoot);
        rect.LocalScale = Vector3.One;
        return m_fontTransMap[font] = rect;
    }

    /// <summary>A start offset in the box, at least the band away from the last one on each axis the box leaves room on.</summary>
    public Vector3 GetDamagePos(Vector3 last, float left, float right, float up, float down)
    {
        if (last == Vector3.Zero) return new Vector3(Uniform(left, right), Uniform(down, up), 0);
        float x = Axis(last.X, left, right);
        float y = Axis(last.Y, down, up);
        return new Vector3(x, y, 0);
    }

    private float Axis(float last, float low, float high)
    {
        bool roomLow = low < last - OffsetBand, roomHigh = high > last + OffsetBand;
        if (roomLow && roomHigh) return m_random.Next(2) == 0 ? Uniform(low, MathF.Min(last - OffsetBand, high)) : Uniform(MathF.Max(last + OffsetBand, low), high);
        if (roomLow) return Uniform(low, MathF.Min(last - OffsetBand, high));
        if (roomHigh) return Uniform(MathF.Max(last + OffsetBand, low), high);
        return Uniform(low, high);
    }

    private float Uniform(float a, float b) => a + (float)m_random.NextDouble() * (b - a);

    private SceneObject? GetDamageValueObj(Transform group, bool skill)
    {
        if (m_dmgValCacheDic.TryGetValue(group.Object, out var ring) && ring.Count > 0 && ring.IsFull()
            && ring.GetElement() is { } reused && IsAlive(reused))
            return reused;
        var template = skill ? m_damageTemplate2 : m_damageTemplate1;
        if (!IsAlive(template)) return null;
        var number = template is ObjectTemplate asset ? SceneObject.Instantiate(asset, group) : SceneObject.Instantiate((SceneObject)template, group);
        MyUtils.SetLayerAndRestoreHUDLayer(number, group.Object.Layer, null);
        number.Transform.LocalPosition = Vector3.Zero;
        number.Transform.LocalRotation = Quaternion.Identity;
        number.Activate(true);
        return number;
    }

    private struct NumberLife
    {
        public SceneObject Number;
        public IDamageAnimation Animation;
        public uint Id;
        public string AniName;
        public int ShownFrame;
        public bool Playing;
        public double Until;
    }

    private void DelayToPlayAni(uint id, SceneObject number, string aniName)
    {
        // A number shown again starts its life over.
        for (int i = m_aniRoutines.Count - 1; i >= 0; i--)
            if (ReferenceEquals(m_aniRoutines[i].Number, number)) m_aniRoutines.RemoveAt(i);
        var ani = AnimationFinder(number);
        if (ani == null) return;
        ani.Rewind();
        m_aniRoutines.Add(new NumberLife { Number = number, Animation = ani, Id = id, AniName = aniName, ShownFrame = GameTime.FrameCount });
    }

    protected override void OnUpdate()
    {
        for (int i = 0; i < m_aniRoutines.Count; i++)
        {
            var life = m_aniRoutines[i];
            if (!IsAlive(life.Number))
            {
                m_aniRoutines.RemoveAt(i--);
                continue;
            }
            if (!life.Playing)
            {
                if (GameTime.FrameCount <= life.ShownFrame) continue;
                life.Animation.Play(life.AniName);
                life.Playing = true;
                life.Until = GameTime.Elapsed + LifeTimeOf(life.AniName, life.Id);
                m_aniRoutines[i] = life;
                continue;
            }
            if (GameTime.Elapsed < life.Until) continue;
            m_aniRoutines.RemoveAt(i--);
            CacheDamageValueObj(life.Id, life.Number);
        }
    }

    /// <summary>The life time shared by every number of an animation name: the first user's record decides it.</summary>
    public float LifeTimeOf(string aniName, uint id)
    {
        if (!m_artFontWaitSecDic.TryGetValue(aniName, out var seconds))
            m_artFontWaitSecDic[aniName] = seconds = DamageRecord(id).m_lifeCircle;
        return seconds;
    }

    private void CacheDamageValueObj(uint id, SceneObject number)
    {
        var group = number.Transform.Parent;
        if (group == null) return;
        if (!m_dmgValCacheDic.TryGetValue(group.Object, out var ring))
            m_dmgValCacheDic[group.Object] = ring = new CycleList<SceneObject>(DamageRecord(id).m_cacheNum);
        // A parked number stops following its entity, so it stays where it was parked until it is reused.
        if (number.Get<UIDamageValue>() is { } follow) follow.m_owner = null;
        number.Transform.LocalScale = Vector3.Zero;
        number.Transform.LocalPosition = ParkedPosition;
        ring.Add(number);
        if (!ring.Contains(number)) Destroy(number);
    }

    /// <summary>Event 187: every damage number and name label goes, with the queues, rings and routines.</summary>
    public void DestroyAllHud()
    {
        m_showDamgList_1.Clear();
        m_showDamgList_2.Clear();
        m_templateFailed1 = m_templateFailed2 = false;
        StopAllRoutines();
        m_aniRoutines.Clear();
        foreach (var root in new[] { m_topRoot, m_midRoot, m_bottomRoot, m_nameRoot, m_skillRoot })
        {
            if (!IsAlive(root)) continue;
            for (int i = root.ChildCount - 1; i >= 0; i--) Destroy(root.GetChild(i).Object);
        }
        foreach (var ring in m_dmgValCacheDic.Values) ring.Clear();
        m_dmgValCacheDic.Clear();
        m_fontTransMap.Clear();
    }
}
