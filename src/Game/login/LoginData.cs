namespace Game.Login;

/// <summary>What <c>Login</c> was given. A plain struct, not a record: its text form must never show the secret.</summary>
public struct LoginData
{
    public string? name;

    /// <summary>Password or token; kept for the re-login after a reconnect, never logged.</summary>
    public string? token;

    public bool isSDk;
    public uint channel;
}
