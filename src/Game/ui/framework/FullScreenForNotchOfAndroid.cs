using Engine;

namespace Game.Ui;

/// <summary>Lets the app draw into the notch area.</summary>
public sealed class FullScreenForNotchOfAndroid : Behaviour
{
    // Stand-in: the window's cut-out mode belongs to the Android side, which this client does not have.
    protected override void OnStart() { }
}
