namespace Game.Net;

/// <summary>Stands in for the generated protocol record of the same name until the connection's types land.</summary>
public class GROUP_CD_VAL
{
    public uint groupId;
    public uint cdTime;
}
