namespace Engine;

/// <summary>
/// Names what a command draws into or reads: the camera's own target, a temporary texture by its property id, or
/// a render texture object. The empty id (property id 0) names nothing.
/// </summary>
public readonly struct RenderTargetId : IEquatable<RenderTargetId>
{
    public enum Kinds
    {
        None,
        CameraTarget,
        Temporary,
        Texture,
    }

    private RenderTargetId(Kinds kind, int nameId, RenderTexture? texture)
    {
        Kind = kind;
        NameId = nameId;
        Texture = texture;
    }

    public Kinds Kind { get; }

    /// <summary>The property id of a temporary texture.</summary>
    public int NameId { get; }

    public RenderTexture? Texture { get; }

    /// <summary>The target of the camera that runs the command buffer.</summary>
    public static RenderTargetId CameraTarget => new(Kinds.CameraTarget, 0, null);

    public static RenderTargetId None => default;

    /// <summary>A temporary texture by property id; id 0 names nothing.</summary>
    public static RenderTargetId Temporary(int nameId) => nameId == 0 ? default : new(Kinds.Temporary, nameId, null);

    public static RenderTargetId Of(RenderTexture? texture) => texture is null ? default : new(Kinds.Texture, 0, texture);

    public static implicit operator RenderTargetId(int nameId) => Temporary(nameId);

    public static implicit operator RenderTargetId(RenderTexture? texture) => Of(texture);

    public bool Equals(RenderTargetId other) => Kind == other.Kind && NameId == other.NameId && ReferenceEquals(Texture, other.Texture);

    public override bool Equals(object? obj) => obj is RenderTargetId o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(Kind, NameId, Texture);

    public static bool operator ==(RenderTargetId a, RenderTargetId b) => a.Equals(b);

    public static bool operator !=(RenderTargetId a, RenderTargetId b) => !a.Equals(b);

    public override string ToString() => Kind switch
    {
        Kinds.CameraTarget => "camera target",
        Kinds.Temporary => Shaders.IdToName(NameId),
        Kinds.Texture => Texture!.Name,
        _ => "none",
    };
}
