/*
 * Holds a tag string with lists and a text map that start empty; map keys are case-sensitive.
 */
using Engine;

namespace Game.Util;

/// <summary>A general-purpose tag with designer-set data.</summary>
public sealed class CommonTag : Behaviour
{
    public string Tag = string.Empty;
    public List<string> InfoList = new();
    public List<Transform> TransList = new();
    public Dictionary<string, string> InfoDic = new(StringComparer.Ordinal);
}
