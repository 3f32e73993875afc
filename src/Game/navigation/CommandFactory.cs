using System.Numerics;

namespace Game.Navigation;

/// <summary>Makes the path-find commands; it has no state of its own.</summary>
public sealed class CommandFactory
{
    private static CommandFactory? s_instance;

    public static CommandFactory Instance => s_instance ??= new CommandFactory();

    /// <summary>The last command made, for the tools that follow a navigation.</summary>
    public PathFindCommand? LastStarted { get; internal set; }

    public ICommand CreatePathFindCommand(Vector3 srcPos, Vector3 targetPos, float avaliableRadius, Action<bool>? callback)
    {
        var command = new PathFindCommand();
        command.Create([srcPos, targetPos, avaliableRadius, callback]);
        return command;
    }

    internal static void ResetForTests() => s_instance = null;
}
