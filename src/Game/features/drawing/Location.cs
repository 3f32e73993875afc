namespace Game.Features;

/// <summary>One cell of a drawing grid: column <see cref="i"/>, row <see cref="j"/>.</summary>
public struct Location
{
    public int i;
    public int j;

    public Location(int i, int j)
    {
        this.i = i;
        this.j = j;
    }

    public override readonly string ToString() => $"({i}, {j})";
}
