namespace Game.Core;

/// <summary>A reference count; it may go below zero, and callers test <see cref="Remove"/>'s answer.</summary>
public sealed class Counter
{
    public int m_nCounter;

    public void Add() => m_nCounter++;

    /// <summary>Counts down; true when the count is now 0 or less.</summary>
    public bool Remove() => --m_nCounter <= 0;

    public bool IsRetain() => m_nCounter > 0;
}
