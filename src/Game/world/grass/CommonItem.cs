/*
 * Holds a placement's position, rotation and scale as plain floats. The implicit conversions copy
 * x, y and z one for one, so either vector type can be assigned to the other without a cast.
 */
using System.Numerics;

namespace Game.World;

/// <summary>One exported grass placement.</summary>
[Serializable]
public sealed class CommonItem
{
    public SerializableVector3 pos, rotation, scale;

    /// <summary>A vector stored field by field.</summary>
    [Serializable]
    public struct SerializableVector3
    {
        public float x, y, z;

        public SerializableVector3(float x, float y, float z)
        {
            this.x = x;
            this.y = y;
            this.z = z;
        }

        public static implicit operator Vector3(SerializableVector3 v) => new(v.x, v.y, v.z);

        public static implicit operator SerializableVector3(Vector3 v) => new(v.X, v.Y, v.Z);
    }
}
