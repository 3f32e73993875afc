/*
 * Compares a plain label with an otherwise equal one carrying LanguageText, so that any difference
 * between their meshes comes from the localised component. Pair builds both under one canvas, a
 * host step builds the meshes, and QuadLift measures the height difference per character. The
 * language has to be set before the labels are made. The snapping offset is checked by calling its
 * method directly.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Tests.Core;
using Game.Ui;

namespace Game.Tests.Ui;

/// <summary>The localised label's mesh pass: the Thai tone-mark lift and the pixel-snapping shift.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class LanguageTextMeshTests : IDisposable
{
    private readonly HeadlessHost m_host;

    public LanguageTextMeshTests()
    {
        m_host = new HeadlessHost();
        GlobalState.ResetAll();
    }

    public void Dispose()
    {
        m_host.Dispose();
        GlobalState.ResetAll();
    }

    private static void Language(string code) =>
        LoadingConfigManager.Instance.Init($$"""{ "AppVersion4Stop": "1.0", "Languages": ["{{code}}"] }""");

    private static (UiText Plain, UiText Localised) Pair(string text, bool pixelPerfect = false)
    {
        var canvas = UiRect.CreateObject("Canvas");
        var c = canvas.Object.Add<Canvas>();
        c.PixelPerfect = pixelPerfect;
        // Components are added while the object is inactive, so text, size and
        // needAutoSetMultiFont are already set when it is switched on.
        UiText Make(string name, bool localised)
        {
            var rect = UiRect.CreateObject(name, canvas);
            rect.SizeDelta = new Vector2(400, 100);
            rect.Object.Activate(false);
            var label = rect.Object.Add<UiText>();
            label.FontSize = 16;
            label.Text = text;
            if (localised) rect.Object.Add<LanguageText>().needAutoSetMultiFont = false;
            rect.Object.Activate(true);
            return label;
        }
        return (Make("plain", false), Make("localised", true));
    }

    /// <summary>
    /// Each quad has four vertices and its first one stands for it. Taking the smaller count keeps
    /// the index inside both meshes.
    /// </summary>
    private static float[] QuadLift(UiText plain, UiText localised)
    {
        int quads = Math.Min(plain.Mesh.VertexCount, localised.Mesh.VertexCount) / 4;
        return Enumerable.Range(0, quads).Select(q => localised.Mesh.GetVertex(q * 4).Position.Y - plain.Mesh.GetVertex(q * 4).Position.Y).ToArray();
    }

    /// <summary>
    /// The numbers are character positions, tags included: a and the space take 0 and 1, the
    /// 15-character colour tag 2 to 16, the consonant 17 and the mark 18.
    /// </summary>
    [Theory]
    [InlineData("tha", "ก่า", new[] { 1 })]
    // A space and a colour tag before the mark: the lifted quad is still the mark's own.
    [InlineData("tha", "a <color=#FF0000>ก่</color>", new[] { 18 })]
    [InlineData("chs", "ก่า", new int[0])]
    public void ToneMarksRiseInTheBuiltMeshOnlyInThai(string language, string text, int[] lifted)
    {
        Language(language);
        var (plain, localised) = Pair(text);
        m_host.Step();
        var lift = QuadLift(plain, localised);
        Assert.True(lift.Length >= text.Length, $"{lift.Length} quads");
        // The expected lift is 8 units at font size 32, scaled to the label's 16, which makes 4.
        for (int q = 0; q < text.Length; q++)
            Assert.Equal(lifted.Contains(q) ? 8f * 16 / 32 : 0f, lift[q], 3);
    }

    /// <summary>
    /// With scale 2, x 1.3 is pixel 2.6, which rounds to 3; the missing 0.4 pixel is 0.2 in canvas
    /// units. Likewise y 0.2 is pixel 0.4, which goes down to 0 and gives -0.2. Without
    /// pixel-perfect mode nothing moves.
    /// </summary>
    [Theory]
    [InlineData(true, 2f, 1.3f, 0.2f, 0.2f, -0.2f)]
    [InlineData(true, 1f, 4.6f, -2.25f, 0.4f, 0.25f)]
    [InlineData(false, 2f, 1.3f, 0.2f, 0f, 0f)]
    public void TheSnappingOffsetPutsTheFirstVertexOnAWholePixel(bool pixelPerfect, float scale, float x, float y, float dx, float dy)
    {
        var (_, localised) = Pair("abc", pixelPerfect);
        localised.Object.FindInAncestors<Canvas>()!.ScaleFactor = scale;
        var offset = localised.Object.Get<LanguageText>()!.PixelSnapOffset(new Vector2(x, y));
        Assert.Equal(dx, offset.X, 4);
        Assert.Equal(dy, offset.Y, 4);
    }
}
