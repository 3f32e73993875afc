using System.Globalization;

namespace Game.Tests.Net.World;

/// <summary>
/// A remote call of the player to the server: the entity, whether it went to the cell, the method's name and its
/// arguments as the definitions decode them (integers as long, floats as double, lists as object?[]).
/// </summary>
public sealed record RemoteCall(int EntityId, bool Cell, string Method, object?[] Args)
{
    public object? Arg(int i) => i < Args.Length ? Args[i] : null;

    public long Long(int i) => Arg(i) switch { long l => l, double d => (long)d, bool b => b ? 1 : 0, _ => 0 };

    public double Double(int i) => Arg(i) switch { double d => d, long l => l, _ => 0 };

    public string? Text(int i) => Arg(i) as string;

    public override string ToString() => $"{(Cell ? "cell" : "base")} {EntityId}.{Method}({string.Join(", ", Args.Select(Show))})";

    public static string Show(object? v) => v switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        string s => "\"" + s + "\"",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        object?[] a => "[" + string.Join(", ", a.Select(Show)) + "]",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
