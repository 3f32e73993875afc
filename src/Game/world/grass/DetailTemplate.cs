using Engine;

namespace Game.World;

/// <summary>One grass template of a group: its name in the grass template folder and the random placement ranges.</summary>
public sealed class DetailTemplate
{
    public string path = "";
    public string bundleName = "";
    public bool needRandom;
    public float minWidth, maxWidth, minHeight, maxHeight;
    public Color healthyColor, dryColor;
}
