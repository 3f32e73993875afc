using System.Collections;

namespace Game.Ui;

/// <summary>
/// Our own: a component of a panel built ahead of its showing that does its slow part then, while the panel still
/// waits inactive, so that its waking at the showing finds it done. What the scripts see stays as it was: the
/// component still wakes, enables and starts at the showing. Each step of the enumeration is a place where the
/// work may stop until the next frame.
/// </summary>
public interface IPrepareAhead
{
    /// <summary>A step that yields this asks for the next step to begin a frame of its own (it is a long one).</summary>
    static readonly object NextFrame = new();

    IEnumerator PrepareAhead();
}
