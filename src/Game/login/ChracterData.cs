namespace Game.Login;

/// <summary>One character of the account as the scripts receive it.</summary>
public struct ChracterData
{
    /// <summary>The character's host id in decimal.</summary>
    public string serverId;
    public string name;
    public uint school;
    public uint gens;
    public uint sex;
    public uint level;
    public uint lastLoginTime;
}
