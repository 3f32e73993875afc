using System.Text;

namespace Engine;

/// <summary>A packaged file as raw bytes (".bytes", ".txt", ".json", Lua …).</summary>
public sealed class TextAsset : EngineObject
{
    public TextAsset(string name, byte[] bytes) : base(name) => Bytes = bytes;

    public byte[] Bytes { get; }

    /// <summary>The bytes as UTF-8 text, without a byte-order mark.</summary>
    public string Text => m_text ??= DecodeUtf8(Bytes);
    private string? m_text;

    internal static string DecodeUtf8(byte[] bytes)
    {
        var span = bytes.AsSpan();
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
