namespace Game.Tests.Net.World;

/// <summary>
/// A remote call of the sample deployment, either way: the entity, whether it went to the cell, the method's name
/// and its arguments (integers as long, floats as double, arrays as object?[]).
/// </summary>
public sealed record RemoteCall(int EntityId, bool Cell, string Method, object?[] Args)
{
    public object? Arg(int i) => i < Args.Length ? Args[i] : null;

    public long Long(int i) => Arg(i) switch { long l => l, double d => (long)d, bool b => b ? 1 : 0, _ => 0 };

    public double Double(int i) => Arg(i) switch { double d => d, long l => l, _ => 0 };

    public string? Text(int i) => Arg(i) as string;

    public override string ToString() => $"{(Cell ? "cell" : "base")} {EntityId}.{Method}({string.Join(", ", Args.Select(RemoteArgs.Show))})";
}
