namespace Engine;

/// <summary>An HTTP transfer; done at the main-thread drain after the response (or the failure) arrived.</summary>
public sealed class HttpOp : AsyncOp
{
    internal HttpOp(string url) => Url = url;

    public string Url { get; }

    /// <summary>The HTTP status, or 0 when no response arrived.</summary>
    public int Status { get; private set; }

    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    /// <summary>The body as UTF-8 text ("" when there is none).</summary>
    public string Text => m_text ??= System.Text.Encoding.UTF8.GetString(Bytes);
    private string? m_text;

    /// <summary>Null on success; otherwise what went wrong ("timed out", "HTTP 404", the policy's refusal …).</summary>
    public string? Error { get; private set; }

    public bool IsTimeout { get; private set; }

    /// <summary>The response began but its body ended before the announced length.</summary>
    public bool IsCut { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    internal void Finish(int status, byte[]? bytes, string? error, bool timeout, bool cut = false)
    {
        IsCut = cut;
        Status = status;
        Bytes = bytes ?? Array.Empty<byte>();
        Error = error;
        IsTimeout = timeout;
        Complete();
    }
}
