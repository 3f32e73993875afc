namespace Engine;

/// <summary>The source of real time, in seconds from an arbitrary origin.</summary>
public interface IClock
{
    double Now { get; }
}
