/*
 * Identifies a block by value: ids with equal x and z compare equal and hash alike. The fields are
 * mutable and feed the hash, so don't change an id while it is a dictionary key. The bool
 * conversion tests only for null.
 */
namespace Game.World;

/// <summary>A two-int block id.</summary>
public sealed class V2Id : IEquatable<V2Id>
{
    public int x;
    public int z;

    public V2Id() { }

    public V2Id(int x, int z)
    {
        this.x = x;
        this.z = z;
    }

    public bool Equals(V2Id? other) => other is not null && x == other.x && z == other.z;

    public override bool Equals(object? obj) => obj is V2Id other && Equals(other);

    public override int GetHashCode() => x ^ (z << 2);

    public override string ToString() => x + "_" + z;

    public List<V2Id> GetValue() => [this];

    public static bool operator ==(V2Id? a, V2Id? b) => a is null ? b is null : a.Equals(b);

    public static bool operator !=(V2Id? a, V2Id? b) => !(a == b);

    public static implicit operator bool(V2Id? id) => id is not null;
}
