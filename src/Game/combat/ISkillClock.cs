namespace Game.Combat;

/// <summary>The two clocks a skill's cool-down is measured on: the server's and the local running time.</summary>
public interface ISkillClock
{
    /// <summary>Server time in milliseconds.</summary>
    long ServerMs { get; }

    /// <summary>Local real time since start-up, in seconds.</summary>
    float LocalSeconds { get; }
}

/// <summary>The game's clocks: the server time from the connection, the engine's running time.</summary>
public sealed class GameSkillClock : ISkillClock
{
    public static readonly GameSkillClock Instance = new();

    public long ServerMs => Game.Net.KBEngineTime.GetServerRealTimeMS();

    public float LocalSeconds => Game.Net.KBEngineTime.engineRealtime();
}
