namespace Game.Render;

/// <summary>One level of a blur pyramid: the property ids of its down-sampled and up-sampled temporaries (0: none).</summary>
public struct RtLevel
{
    public int down;
    public int up;

    public RtLevel(int down, int up)
    {
        this.down = down;
        this.up = up;
    }
}
