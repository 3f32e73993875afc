/*
 * Checks that the glyph effects add tinted, shifted copies of a text's quads, and that a text
 * style picks up the effects on its own object. ModifyMesh is called directly on a hand-made mesh,
 * so no text has to be laid out. Copied vertices go after the glyphs' own, which keep their
 * indices, while the copies' triangles go first and are therefore drawn underneath.
 */
using System.Numerics;
using Engine;
using Game.Ui;

namespace Game.Tests.Ui;

public sealed class TextGlyphEffectTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Two glyph quads, making 8 vertices and 12 indices. Their alpha of 0.5 lets a test see
    /// whether an effect multiplies the alpha or overwrites it.
    /// </summary>
    private static MeshBuilder Glyphs()
    {
        var mesh = new MeshBuilder();
        var white = new Color(1, 1, 1, 0.5f);
        mesh.AddQuad(new UiVertex(new Vector2(0, 0), white, Vector2.Zero), new UiVertex(new Vector2(0, 10), white, Vector2.UnitY),
            new UiVertex(new Vector2(10, 10), white, Vector2.One), new UiVertex(new Vector2(10, 0), white, Vector2.UnitX));
        mesh.AddQuad(new UiVertex(new Vector2(12, 0), white, Vector2.Zero), new UiVertex(new Vector2(12, 10), white, Vector2.UnitY),
            new UiVertex(new Vector2(22, 10), white, Vector2.One), new UiVertex(new Vector2(22, 0), white, Vector2.UnitX));
        return mesh;
    }

    /// <summary>
    /// A shadow makes one copy, 8 × 2 = 16 vertices; an outline makes four, 8 × 5 = 40.
    /// </summary>
    [Theory]
    [InlineData(typeof(TextShadow), 1)]
    [InlineData(typeof(TextOutline), 4)]
    public void CopiesAreDrawnFirstAndTheGlyphsKeepTheirPlaces(Type kind, int copies)
    {
        var effect = (TextGlyphEffect)new SceneObject("label").Add(kind)!;
        effect.effectColor = new Color(0, 0, 0, 0.8f);
        effect.effectDistance = new Vector2(2, -3);
        var mesh = Glyphs();
        var before = mesh.Vertices.ToArray();
        effect.ModifyMesh(mesh);
        Assert.Equal(8 * (copies + 1), mesh.VertexCount);
        Assert.Equal(before, mesh.Vertices.Take(8));
        // The first copied vertex, right after the 8 originals. Its alpha is 0.8 × 0.5 = 0.4.
        var copy = mesh.GetVertex(8);
        Assert.Equal(before[0].Position + new Vector2(2, -3), copy.Position);
        Assert.Equal(new Color(0, 0, 0, 0.4f), copy.Color);
        // The glyphs' own triangles come last, so they are drawn over their copies.
        Assert.True(mesh.Indices.Take(mesh.IndexCount - 12).All(i => i >= 8));
        Assert.True(mesh.Indices.Skip(mesh.IndexCount - 12).All(i => i < 8));
    }

    /// <summary>
    /// The style's shadow and outline are not assigned here; it finds them itself on waking. The
    /// distance set beforehand must survive that.
    /// </summary>
    [Fact]
    public void AStyleFindsTheEffectsOnItsObjectAndLeavesThemAsAuthored()
    {
        var obj = new SceneObject("label");
        obj.Activate(false);
        obj.Add<UiText>();
        var shadow = obj.Add<TextShadow>();
        var outline = obj.Add<TextOutline>();
        shadow.effectDistance = new Vector2(3, -3);
        var style = obj.Add<TextStyleSetting>();
        obj.Activate(true);
        Assert.Same(shadow, style.shadow);
        Assert.Same(outline, style.outline);
        Assert.Equal(new Vector2(3, -3), shadow.effectDistance);
    }
}
