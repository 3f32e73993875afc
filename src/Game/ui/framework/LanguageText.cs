using System.Numerics;
using Engine;
using Game.Util;

namespace Game.Ui;

/// <summary>
/// Makes the label on its object follow the language: the authored text is shown translated and
/// Thai-wrapped, the font becomes the language's font, the size is scaled for fonts that need it, and in
/// Thai the tone marks are lifted. Text written by code is shown as written (only wrapped).
/// </summary>
/// <remarks>Our labels are closed types, so this is a companion that drives the label beside it.</remarks>
public sealed class LanguageText : Behaviour, IMeshModifier
{
    private const string LocalizeSheet = "localizeConst_localizeConst";
    private static readonly TextLayout s_layout = new();

    // Scratch quad for the mesh pass; main thread only.
    private static readonly UiVertex[] m_TempVerts = new UiVertex[4];

    public string m_tag = "";
    public bool m_translated;
    public string m_lanText = "";
    public bool needAutoSetMultiFont = true;
    private UiText? m_label;
    private string m_authored = "";

    /// <summary>How often the label was marked for a rebuild, for tests.</summary>
    internal int RebuildMarks { get; private set; }

    private UiText? Label => IsAlive(m_label) ? m_label : m_label = Object.Get<UiText>();

    protected override void OnAwake()
    {
        var label = Label;
        if (label == null) return;
        m_authored = label.Text;
        if (needAutoSetMultiFont && label.Font != null && LanguageManager.Instance.MultilingualFontReplace(label.Font.Name) is UiFont font)
        {
            label.Font = font;
            var parent = Transform.Parent;
            if (parent == null || parent.Object.Get<UiTextInput>() == null) label.Enabled = true;
        }
        Show();
    }

    protected override void OnStart()
    {
        var label = Label;
        if (label?.Font == null || !LanguageManager.IsPlaying || !LanguageManager.Instance.IsInitMessagePackComplete) return;
        float factor = 1;
        var name = label.Font.Name;
        if (name == MyUtils.Config.GetSheetString(LocalizeSheet, "dynamicTextSizeFont01"))
            factor = MyUtils.Config.GetSheetFloat(LocalizeSheet, "dynamicTextSizeProp01");
        else if (name == MyUtils.Config.GetSheetString(LocalizeSheet, "dynamicTextSizeFont02"))
            factor = MyUtils.Config.GetSheetFloat(LocalizeSheet, "dynamicTextSizeProp02");
        // Our labels have no best fit, so only the size itself scales.
        int size = (int)(factor * label.FontSize);
        if (size != label.FontSize) label.FontSize = size;
    }

    /// <summary>The shown text: the authored text translated on first read, or what code wrote.</summary>
    public string text
    {
        get
        {
            if (!m_translated)
            {
                var label = Label;
                var translated = LanguageManager.Instance.Translate(m_authored);
                m_lanText = label != null ? ThaiLanguageTool.ThaiWrap(translated, label) : ThaiLanguageTool.ReplaceWarpWord(translated);
                m_translated = true;
            }
            return m_lanText;
        }
        set
        {
            if (string.IsNullOrEmpty(value))
            {
                m_translated = true;
                m_lanText = "";
                Mark();
                return;
            }
            if (value == m_lanText) return;
            var label = Label;
            m_lanText = label != null ? ThaiLanguageTool.ThaiWrap(value, label) : ThaiLanguageTool.ReplaceWarpWord(value);
            m_translated = true;
            Mark();
        }
    }

    private void Show()
    {
        var shown = text;
        var label = Label;
        if (label != null) label.Text = shown;
    }

    private void Mark()
    {
        RebuildMarks++;
        var label = Label;
        if (label != null) label.Text = m_lanText;
    }

    public float preferredWidth => Measure(0).PreferredWidth;

    public float preferredHeight => Measure(Label?.Transform is UiRect r ? r.Rect.Width : 0).PreferredHeight;

    private TextLayout Measure(float width)
    {
        var label = Label;
        var settings = TextGenerationSettings.For(label?.Font, label?.FontSize ?? 14, width, 0);
        settings.RichText = label?.RichText ?? true;
        return s_layout.Rebuild(text, settings);
    }

    /// <summary>
    /// Raises the Thai tone marks of a built mesh (four vertices per quad, a quad per visible character) by
    /// 8 × font size / 32; nothing outside Thai.
    /// </summary>
    public void LiftToneMarks(IList<Vector3> vertices)
    {
        var label = Label;
        if (label == null || !LanguageManager.Instance.IsThaLanguage()) return;
        var visible = ThaiLanguageTool.ReplaceRichText(label);
        float lift = ThaiLanguageTool.YOffset * label.FontSize / ThaiLanguageTool.DefaultFontSize;
        for (int i = 0; i < vertices.Count; i++)
        {
            int q = i / 4;
            if (q < visible.Length && visible[q] is >= '\u0E48' and <= '\u0E4B') vertices[i] += new Vector3(0, lift, 0);
        }
    }

    /// <summary>
    /// The label's mesh pass: on a pixel-perfect canvas the whole text moves by the snapping offset of its first
    /// vertex (glyphs keep their shapes), and in Thai each tone mark's quad rises by 8 × font size / 32.
    /// </summary>
    public void ModifyMesh(MeshBuilder mesh)
    {
        var label = Label;
        if (label == null || mesh.VertexCount == 0) return;
        var snap = PixelSnapOffset(mesh.GetVertex(0).Position);
        bool thai = LanguageManager.Instance.IsThaLanguage();
        if (snap == Vector2.Zero && !thai) return;
        // Our label builds one quad for every character of its shown text, tags and spaces included, so a quad's
        // character is read from that text itself rather than from a copy with spaces and tags taken out.
        var shown = label.Text;
        float lift = ThaiLanguageTool.YOffset * label.FontSize / ThaiLanguageTool.DefaultFontSize;
        for (int q = 0; q * 4 < mesh.VertexCount; q++)
        {
            int n = Math.Min(4, mesh.VertexCount - q * 4);
            bool raise = thai && q < shown.Length && shown[q] is >= '\u0E48' and <= '\u0E4B';
            for (int j = 0; j < n; j++)
            {
                m_TempVerts[j] = mesh.GetVertex(q * 4 + j);
                m_TempVerts[j].Position += snap;
                if (raise) m_TempVerts[j].Position.Y += lift;
                mesh.SetVertex(q * 4 + j, m_TempVerts[j]);
            }
        }
    }

    /// <summary>How far a point must move to sit on a whole pixel of a pixel-perfect canvas; zero elsewhere.</summary>
    public Vector2 PixelSnapOffset(Vector2 point)
    {
        var canvas = Object.FindInAncestors<Canvas>();
        if (canvas == null || !canvas.PixelPerfect) return Vector2.Zero;
        float scale = canvas.ScaleFactor;
        if (!(scale > 0) || !float.IsFinite(scale)) return Vector2.Zero;
        var snapped = new Vector2(MathF.Round(point.X * scale), MathF.Round(point.Y * scale)) / scale;
        return snapped - point;
    }
}
