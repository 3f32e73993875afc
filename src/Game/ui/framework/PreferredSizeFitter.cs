using Engine;

namespace Game.Ui;

/// <summary>Which axes of its object's rectangle follow the content's preferred size.</summary>
public sealed class PreferredSizeFitter : Behaviour
{
    // Stand-in until the kit's size fitter lands: the Thai wrap reads which axes fit; nothing resizes yet.
    public bool horizontalFit;
    public bool verticalFit;
}
