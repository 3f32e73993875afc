namespace Engine;

/// <summary>A pack being opened; <see cref="Pack"/> is null when it could not be (see <see cref="Error"/>).</summary>
public sealed class PackRequest : AsyncOp
{
    internal PackRequest(string path, long offset)
    {
        Path = path;
        Offset = offset;
    }

    public string Path { get; }
    public long Offset { get; }
    public Pack? Pack { get; private set; }
    public string? Error { get; private set; }

    internal void Finish(Pack? pack, string? error)
    {
        Pack = pack;
        Error = pack is null ? error ?? "not opened" : null;
        Complete();
    }
}
