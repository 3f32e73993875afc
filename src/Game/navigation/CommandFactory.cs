using System.Numerics;

namespace Game.Navigation;

// Stands in for the navigation's command factory: it makes path-find commands and remembers the last one started.
public sealed class CommandFactory
{
    private static CommandFactory? s_instance;

    public static CommandFactory Instance => s_instance ??= new CommandFactory();

    public PathFindCommand? LastStarted { get; internal set; }

    public PathFindCommand? CreatePathFindCommand(Vector3 source, Vector3 target, float radius, Action<bool>? callback) =>
        new(source, target, radius, callback);

    internal static void ResetForTests() => s_instance = null;
}
