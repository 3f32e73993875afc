using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Unicode;

namespace Engine;

/// <summary>
/// The one way our readers take values out of a JSON document from outside. The document reader accepts
/// texts that are not valid UTF-8 or UTF-16 (invalid bytes, an escaped lone surrogate) and only fails when
/// the text is read, with an <see cref="InvalidOperationException"/> that handlers catching
/// <see cref="JsonException"/> never see; asking an element of the wrong kind for a member or a number throws
/// the same way. <see cref="Parse(ReadOnlyMemory{byte}, JsonDocumentOptions)"/> therefore checks every text
/// and member name once and reports any fault as a <see cref="JsonException"/>; the accessors answer
/// "absent" for a value of the wrong kind instead of throwing.
/// </summary>
public static class JsonValues
{
    /// <summary>The document, or a <see cref="JsonException"/> when it is malformed or holds undecodable text.</summary>
    public static JsonDocument Parse(ReadOnlyMemory<byte> utf8, JsonDocumentOptions options = default)
    {
        var doc = JsonDocument.Parse(utf8, options);
        return Checked(doc);
    }

    /// <inheritdoc cref="Parse(ReadOnlyMemory{byte}, JsonDocumentOptions)"/>
    public static JsonDocument Parse(string text, JsonDocumentOptions options = default)
    {
        JsonDocument doc;
        // A .NET string with a lone surrogate cannot be transcoded to UTF-8 at all.
        try { doc = JsonDocument.Parse(text, options); }
        catch (ArgumentException ex) { throw new JsonException($"the text is not valid UTF-16 ({ex.Message})", ex); }
        return Checked(doc);
    }

    private static JsonDocument Checked(JsonDocument doc)
    {
        if (AllTextsValid(doc.RootElement)) return doc;
        doc.Dispose();
        throw new JsonException("the document holds text that is not valid UTF-8 or UTF-16");
    }

    private static bool AllTextsValid(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                return TextValid(JsonMarshal.GetRawUtf8Value(e), e);
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    if (!AllTextsValid(item)) return false;
                return true;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                {
                    var name = JsonMarshal.GetRawUtf8PropertyName(p);
                    if (name.IndexOf((byte)'\\') >= 0 ? !Decodes(() => _ = p.Name) : !Utf8.IsValid(name)) return false;
                    if (!AllTextsValid(p.Value)) return false;
                }
                return true;
            default:
                return true;
        }
    }

    // The common text has no escapes and is checked in place; an escaped one is decoded once to see that it can be.
    private static bool TextValid(ReadOnlySpan<byte> raw, JsonElement e) =>
        raw.IndexOf((byte)'\\') >= 0 ? Decodes(() => _ = e.GetString()) : Utf8.IsValid(raw);

    private static bool Decodes(Action read)
    {
        try { read(); return true; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>The member <paramref name="name"/> of an object; false when <paramref name="obj"/> is no object or lacks it.</summary>
    public static bool TryGetProperty(JsonElement obj, string name, out JsonElement value)
    {
        value = default;
        if (obj.ValueKind != JsonValueKind.Object) return false;
        try { return obj.TryGetProperty(name, out value); }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>The text of a string element; null for any other kind or a text that cannot be decoded.</summary>
    public static string? GetString(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) return null;
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The text of member <paramref name="name"/>; null when absent, not a text or undecodable.</summary>
    public static string? GetString(JsonElement obj, string name) =>
        TryGetProperty(obj, name, out var v) ? GetString(v) : null;

    /// <summary>The members of an object with their names; nothing for another kind.</summary>
    public static IEnumerable<(string Name, JsonElement Value)> Members(JsonElement obj)
    {
        if (obj.ValueKind != JsonValueKind.Object) yield break;
        foreach (var p in obj.EnumerateObject())
        {
            string name;
            try { name = p.Name; }
            catch (InvalidOperationException) { continue; }
            yield return (name, p.Value);
        }
    }

    /// <summary>A number element that fits an int; a text, another kind or a fraction gives false.</summary>
    public static bool TryGetInt32(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    /// <summary>A number element that fits an unsigned int.</summary>
    public static bool TryGetUInt32(JsonElement e, out uint value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetUInt32(out value);
    }

    /// <summary>A finite number element as a float; a text or another kind gives false.</summary>
    public static bool TryGetSingle(JsonElement e, out float value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out value) && float.IsFinite(value);
    }

    /// <summary>A number element as a double.</summary>
    public static bool TryGetDouble(JsonElement e, out double value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetDouble(out value) && double.IsFinite(value);
    }
}
