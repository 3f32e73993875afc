using Engine;

namespace Game.Ui;

/// <summary>The preferred width and height a component reports to the layout that places its object.</summary>
public sealed class PreferredSizeHint : Behaviour
{
    // Stand-in until the kit's layout hints land; the world-space text is its one writer.
    public float preferredWidth = -1;
    public float preferredHeight = -1;
}
