/*
 * Says how an index list is grouped: threes, pairs or singles.
 */
namespace Engine;

public enum MeshTopology
{
    Triangles,
    Lines,
    Points,
}
