namespace Game.Ui;

/// <summary>A waiting marquee message: its text, its kind (also its priority) and its number of passes.</summary>
public sealed class MessageStruct
{
    public string msg = "";
    public int msgType;
    public int loop = 1;
}
