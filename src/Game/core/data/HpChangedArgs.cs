namespace Game.Core;

/// <summary>The argument of <c>EVENT_UI_UPDATE_HPMP</c>, sent by the player's own view.</summary>
public sealed class HpChangedArgs
{
    public long curHp;
    public long maxHp;
    public long curMp;
    public long maxMp;
    public int id;
    public string? uid;
    public int uniqueId;
    public bool haveMp;
    public string? name;
}
