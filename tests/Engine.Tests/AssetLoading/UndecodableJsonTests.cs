/*
 * Feeds the material, template and raw JSON readers small documents with undecodable text or
 * values of the wrong kind, and checks that they report the problem through their error result or
 * a JsonException. Bytes turns each inline string into the exact bytes to parse. The last test is
 * the counterpart: valid escapes and non-ASCII text must come through unchanged.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Engine.Tests.AssetLoading;

/// <summary>
/// Documents holding text that is not valid UTF-8 or UTF-16, or values of the wrong kind, are refused with a
/// reason by every reader of our JSON files. Inputs are written as Latin-1 strings, so "\u00FF" is the raw
/// byte 0xFF and "\\uD800" the JSON escape of a lone surrogate.
/// </summary>
public sealed class UndecodableJsonTests : IDisposable
{
    private readonly HeadlessHost m_host = new(HeadlessHost.ForTests());

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// Latin-1 maps each character up to U+00FF to the byte of the same value. Characters beyond
    /// that cannot be carried, which is why the round-trip test encodes as UTF-8.
    /// </summary>
    private static byte[] Bytes(string latin1) => Encoding.Latin1.GetBytes(latin1);

    [Theory]
    [InlineData("{\"format\":\"mat/1\",\"shader\":\"\u00FF\"}")]
    [InlineData("{\"format\":\"\\uD800\"}")]
    [InlineData("{\"format\":\"mat/1\",\"queue\":\"x\"}")]
    [InlineData("{\"format\":\"mat/1\",\"queue\":1.5}")]
    [InlineData("{\"format\":\"mat/1\",\"floats\":{\"_A\":\"x\"}}")]
    [InlineData("{\"format\":\"mat/1\",\"floats\":{\"\\uD800\":1}}")]
    [InlineData("{\"format\":\"mat/1\",\"keywords\":[\"\\uDFFF\"]}")]
    [InlineData("{\"format\":\"mat/1\",\"colors\":{\"_C\":\"\\uDC00\"}}")]
    [InlineData("{\"format\":\"mat/1\",\"colors\":{\"_C\":[\"x\",1,1]}}")]
    [InlineData("{\"format\":\"mat/1\",\"vectors\":{\"_V\":[\"x\"]}}")]
    [InlineData("{\"format\":\"mat/1\",\"textures\":{\"_T\":{\"path\":\"\u00C3\"}}}")]
    [InlineData("{\"\u00C3\":1}")]
    [InlineData("[\"format\"]")]
    public void ABadMaterialIsRefusedWithAReason(string doc)
    {
        var m = MaterialReader.Read("a.mat", Bytes(doc), _ => null, out var error);
        Assert.Null(m);
        Assert.NotEqual("", error);
    }

    /// <summary>
    /// A container of the wrong kind is passed over and the material still loads with an empty
    /// error, whereas a wrong value inside a proper container, such as a text in "floats", refuses
    /// the whole material.
    /// </summary>
    [Fact]
    public void WrongKindsWhereAnObjectIsExpectedAreSkipped()
    {
        var m = MaterialReader.Read("a.mat", Bytes("{\"format\":\"mat/1\",\"floats\":[1],\"textures\":{\"_T\":[]},\"keywords\":{}}"), _ => null, out var error);
        Assert.NotNull(m);
        Assert.Equal("", error);
        Assert.Null(m.GetTexture("_T"));
    }

    [Theory]
    [InlineData("{\"format\":\"tmpl/1\",\"root\":{\"name\":\"\u00FF\"}}")]
    [InlineData("{\"format\":\"tmpl/1\",\"root\":{\"\\uD800\":1}}")]
    [InlineData("{\"format\":\"tmpl/1\",\"root\":{\"template\":\"\\uD800\"}}")]
    [InlineData("{\"format\":\"tmpl/1\",\"root\":{\"components\":[{\"type\":\"Gadget\",\"fields\":{\"label\":\"\\uDBFF\"}}]}}")]
    [InlineData("{\"format\":\"tmpl/1\",\"root\":{\"children\":[{\"overrides\":{\"\u00E9#G\":{}},\"template\":\"x.tmpl\"}]}}")]
    [InlineData("{\"format\":\"\u00FE\",\"root\":{}}")]
    public void ATemplateWithUndecodableTextIsRefused(string doc)
    {
        // The include callback returns a valid minimal template, so a refusal can come only from
        // the document under test and not from a failed include.
        var node = TemplateReader.Parse("a.tmpl", Bytes(doc), _ => Bytes("{\"format\":\"tmpl/1\",\"root\":{}}"), out var error);
        Assert.Null(node);
        Assert.NotEqual("", error);
    }

    [Theory]
    [InlineData("{\"format\":\"tmpl/1\",\"root\":{\"transform\":{\"pos\":[\"x\",1,2]},\"layer\":\"3\",\"components\":[{\"type\":1},{\"fields\":[]}]}}")]
    [InlineData("{\"format\":\"tmpl/1\",\"root\":{\"template\":1,\"overrides\":[]}}")]
    public void IllTypedTemplateValuesAreSkipped(string doc)
    {
        var node = TemplateReader.Parse("a.tmpl", Bytes(doc), _ => Bytes("{\"format\":\"tmpl/1\",\"root\":{}}"), out _);
        // Both outcomes are allowed, refusal or a node without components, so the error is
        // ignored. What counts is that the call returns and that neither {"type":1} nor an entry
        // without a type becomes a component.
        Assert.True(node is null || node.Components.Count == 0);
    }

    // The check may be handed an element of a document our reader did not parse.
    [Theory]
    [InlineData("{\"format\":\"\\uD800\"}")]
    [InlineData("{\"format\":\"\u00FF\"}")]
    [InlineData("[1]")]
    [InlineData("\"mat/1\"")]
    public void TheFormatCheckRefusesWithoutThrowing(string doc)
    {
        // JsonDocument accepts undecodable strings and throws only when they are read, so the
        // fault reaches the check itself. The array and the bare string test a root that has no
        // properties to look up.
        using var d = JsonDocument.Parse(Bytes(doc));
        Assert.False(FormatCheck.IsSupported(d.RootElement, "mat", 1, out var error));
        Assert.Contains("format", error);
    }

    [Theory]
    [InlineData("{\"a\":\"\u00FF\"}")]
    [InlineData("{\"a\":[\"\\uD800x\"]}")]
    [InlineData("{\"\\uDC00\":1}")]
    [InlineData("{\"\u00C3\":1}")]
    [InlineData("\"\\uD83D\\u0041\"")]
    public void ParsingRefusesUndecodableTextAsAJsonFault(string doc)
    {
        // Assert.Throws wants exactly JsonException; a derived type would fail too.
        Assert.Throws<JsonException>(() => JsonValues.Parse(Bytes(doc)));
        // The text overload needs its own faults: U+00FF and U+00C3 are valid characters in a
        // string, so they are swapped for unpaired surrogates. Documents using JSON escapes pass
        // through unchanged.
        Assert.Throws<JsonException>(() => JsonValues.Parse(doc.Replace("\u00FF", "\uD800").Replace("\u00C3", "\uDC00")));
    }

    [Fact]
    public void ValidTextAndEscapesRoundTrip()
    {
        // The escapes decode to A and, from the surrogate pair, U+1F600. The member name holds an
        // escape too, so lookup has to go by the decoded name.
        using var d = JsonValues.Parse(Encoding.UTF8.GetBytes("{\"a\\n\":\"x\\u0041\\uD83D\\uDE00标\",\"n\":\"1\"}"));
        Assert.Equal("xA\U0001F600标", JsonValues.GetString(d.RootElement, "a\n"));
        // A number written as text is not converted, and asking gives false where JsonElement's
        // own TryGetInt32 would throw.
        Assert.False(JsonValues.TryGetInt32(d.RootElement.GetProperty("n"), out _));
        Assert.Equal(["a\n", "n"], JsonValues.Members(d.RootElement).Select(m => m.Name));
    }
}
