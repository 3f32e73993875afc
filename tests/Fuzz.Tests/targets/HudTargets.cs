/*
 * Sends made-up event payloads to the HUD and made-up strings to the world text, looking for
 * exceptions. Corpus builds the seeds with Encode and Write, and Read turns bytes back into
 * values, so writer and reader must agree on the tags and on each payload's layout. Each fixture
 * owns a headless host, and the HUD one also replaces static hooks of UIHudManager until it is
 * disposed. A fixture can take many inputs, so Feed keeps the state it leaves behind in bounds.
 */
using System.Numerics;
using System.Text;
using Engine;
using Game.Config;
using Game.Core;
using Game.Entity;
using Game.Net;
using Game.Ui;

namespace Fuzz.Tests.Targets;

/// <summary>
/// The HUD's bus events with payloads of any type: byte 0 picks damage numbers (185) or hide-all (186), then each
/// value is a type byte and its payload. Sent through the bus, which passes an exception on to the sender. And the
/// world text's setter over any text.
/// </summary>
public sealed class HudTargets : IFuzzTargets
{
    /// <summary>
    /// Read takes the tag byte modulo 10, so the tags must stay 0 to 9 without a gap; a new one
    /// needs a case in both Write and Read and a larger modulus.
    /// </summary>
    private const byte TInt = 0, TLong = 1, TDouble = 2, TUInt = 3, TText = 4, TBool = 5, TNull = 6, TView = 7, TBit = 8, TObjects = 9;

    private static byte[] Encode(byte which, params object?[] args)
    {
        var w = new BinaryWriter(new System.IO.MemoryStream());
        w.Write(which);
        foreach (var a in args) Write(w, a);
        return ((System.IO.MemoryStream)w.BaseStream).ToArray();
    }

    /// <summary>
    /// A value with no case of its own, null included, is stored as a bare TNull tag. For example
    /// 101u becomes the bytes 3, 101, 0, 0, 0.
    /// </summary>
    private static void Write(BinaryWriter w, object? a)
    {
        switch (a)
        {
            case int i: w.Write(TInt); w.Write(i); break;
            case long l: w.Write(TLong); w.Write(l); break;
            case double d: w.Write(TDouble); w.Write(d); break;
            case uint u: w.Write(TUInt); w.Write(u); break;
            // BinaryWriter puts a 7-bit encoded length before the UTF-8 bytes; it matches the
            // single length byte Read expects while the text is under 128 bytes.
            case string s: w.Write(TText); w.Write(s); break;
            case bool b: w.Write(TBool); w.Write(b); break;
            case HudStateBitEnum e: w.Write(TBit); w.Write((int)e); break;
            case ViewToken: w.Write(TView); break;
            case object[] list: w.Write(TObjects); w.Write((byte)list.Length); foreach (var x in list) Write(w, x); break;
            default: w.Write(TNull); break;
        }
    }


    private static IEnumerable<byte[]> Corpus()
    {
        yield return Encode(0, new ViewToken(), false, 101u, "123");
        yield return Encode(0, new ViewToken(), true, 119u, "技能", 2);
        yield return Encode(0, new ViewToken(), false, 118L, "+5");
        yield return Encode(1, true);
        yield return Encode(1, false, HudStateBitEnum.Drama);
        yield return Encode(1, true, 1L);
        yield return Encode(1, "no", new object[] { 1, "x" });
    }

    // Stands for the fixture's view in the corpus, which is made without an engine host.
    private sealed class ViewToken { }

    /// <summary>
    /// The modulus maps each byte to a tag: 13 gives 3, a uint. Arrays hold at most 7 elements and
    /// are read only at depths 0 to 2; deeper, the tag gives null, which bounds the recursion.
    /// ReadBytes returns fewer bytes at the end of the input, so a cut text is kept, while the
    /// fixed-size reads throw EndOfStreamException for Feed to catch.
    /// </summary>
    private static object? Read(BinaryReader r, Fixture f, int depth)
    {
        byte t = r.ReadByte();
        return (t % 10) switch
        {
            TInt => r.ReadInt32(),
            TLong => r.ReadInt64(),
            TDouble => r.ReadDouble(),
            TUInt => r.ReadUInt32(),
            TText => Encoding.UTF8.GetString(r.ReadBytes(r.ReadByte())),
            TBool => r.ReadBoolean(),
            TView => f.View,
            TBit => (HudStateBitEnum)r.ReadInt32(),
            TObjects when depth < 3 => Enumerable.Range(0, r.ReadByte() % 8).Select(_ => Read(r, f, depth + 1)).ToArray(),
            _ => null,
        };
    }

    public IEnumerable<FuzzTarget> Targets()
    {
        yield return new FuzzTarget("hud-events", Corpus, () => SharedState.Open(() => new Fixture(), f => f.Feed))
        {
            TestInputs = 400,
            MaxLength = 256,
        };
        yield return new FuzzTarget("text3d-text", () => [Encoding.UTF8.GetBytes("名字 #FF0000红"), Encoding.UTF8.GetBytes("<color=#00FF00>ok</color>"),
            Encoding.UTF8.GetBytes("#12345 \u0E01\u0E32"), Encoding.UTF8.GetBytes("a\nb\tc")],
            () => SharedState.Open(() => new TextFixture(), f => f.Feed))
        {
            TestInputs = 400,
            MaxLength = 512,
            Tokens = ["#"u8.ToArray(), "<color="u8.ToArray(), "</color>"u8.ToArray()],
        };
    }

    private sealed class Fixture : IDisposable
    {
        private readonly HeadlessHost m_host = new();
        public readonly ViewEntity View;
        private readonly UIHudManager m_hud;

        /// <summary>
        /// The host field is initialized before this body runs, so the host exists before the first
        /// scene object. The HUD stays inactive until its roots, canvas and manager are all in
        /// place.
        /// </summary>
        public Fixture()
        {
            // The row depends on the id alone, to reach several settings: 6 gives the art font, no
            // animation and a cache of 2, while 101 gives the mid font, the rise animation and a
            // cache of 1.
            UIHudManager.DamageTable = id => new worldConfig_damageNum
            {
                m_Id = id, m_fontType = id % 2 == 0 ? "art_font6_fs" : "mid", m_anmType = id % 3 == 0 ? "" : "rise", m_lifeCircle = 0.1f,
                m_cacheNum = (int)(id % 4), m_startOffsetUp = 60, m_startOffsetDown = -60, m_startOffsetLeft = -60, m_startOffsetRight = 60,
            };
            UIHudManager.AssetLoader = (path, type, done) => done(type == typeof(UiFont) ? new UiFont(path, 32, 16) : NumberTemplate());
            var hud = UiRect.CreateObject("HUD");
            hud.Object.Activate(false);
            foreach (var n in new[] { "NamePanel", "TopRoot", "MidRoot", "BottomRoot", "SkillRoot" }) UiRect.CreateObject(n, hud);
            hud.Object.Add<Canvas>();
            m_hud = hud.Object.Add<UIHudManager>();
            hud.Object.Activate(true);
            var obj = new SceneObject("Monster");
            View = obj.Add<ViewMonster>();
            View.m_entity = new EntityCommon { id = 5, classType = ClassType.Monster };
            View.m_id = 5;
            View.m_hitPoint = new SceneObject("hit", obj.Transform).Transform;
        }

        private static SceneObject NumberTemplate()
        {
            var root = new SceneObject("Number");
            var main = UiRect.CreateObject("Main", root.Transform);
            UiRect.CreateObject("Text", main).Object.Add<UiText>();
            UiRect.CreateObject("2", main);
            root.Activate(false);
            return root;
        }

        /// <summary>
        /// An empty input has no selector byte and is skipped; a single byte sends the event with
        /// no arguments. At most 8 values are read, and a value cut short is dropped while those
        /// before it are still sent.
        /// </summary>
        public void Feed(byte[] input)
        {
            if (input.Length == 0) return;
            var args = new List<object?>();
            var r = new BinaryReader(new System.IO.MemoryStream(input, 1, input.Length - 1));
            try
            {
                while (r.BaseStream.Position < r.BaseStream.Length && args.Count < 8) args.Add(Read(r, this, 0));
            }
            catch (EndOfStreamException)
            {
                // A cut value ends the array.
            }
            var id = input[0] % 2 == 0 ? EventDef.EVENT_UI_SHOW_DAMAGE_VALUE : EventDef.EVENT_UI_HIDE_ALL_HUD;
            EventMgr.Instance.SendEvent(id, args.ToArray()!);
            m_host.Step();
            // The manager is kept between inputs, so a HUD hidden by this one is shown again, and
            // more than 64 children under the two roots are cleared before they pile up.
            if (!m_hud.CanShowAllHuds()) m_hud.SetHudsShowStateBit(HudStateBitEnum.Normal, true);
            if (m_hud.m_bottomRoot!.ChildCount + m_hud.m_topRoot!.ChildCount > 64) m_hud.DestroyAllHud();
        }

        public void Dispose()
        {
            // The hooks are static and outlive the fixture, so they are pointed at the config
            // table and the resource loader again.
            UIHudManager.DamageTable = id => ConfigDataMP.GetworldConfig_damageNum(id).record;
            UIHudManager.AssetLoader = (p, t, d) => Game.Resources.ResLoad.AsyncLoadAsset(p, t, null, (res, _) => d(res.m_oAssetObject));
            m_host.Dispose();
        }
    }

    private sealed class TextFixture : IDisposable
    {
        private readonly HeadlessHost m_host = new();
        private readonly Text3D m_text;

        public TextFixture()
        {
            var obj = new SceneObject("Name");
            m_text = obj.Add<Text3D>();
            m_text.m_textMesh = new SceneObject("Text", obj.Transform).Add<TextMesh3D>();
            m_text.m_shadowTextMesh = new SceneObject("Shadow", obj.Transform).Add<TextMesh3D>();
        }

        public void Feed(byte[] input)
        {
            m_text.text = Encoding.UTF8.GetString(input);
            _ = m_text.m_textMesh!.Size;
        }

        public void Dispose() => m_host.Dispose();
    }
}
