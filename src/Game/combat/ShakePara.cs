namespace Game.Combat;

/// <summary>The hit shake of a skill: the shake clip, its window and whether every target shakes.</summary>
public sealed class ShakePara
{
    public string path = "";
    public float start;
    public float end;
    public bool isAll;
}
