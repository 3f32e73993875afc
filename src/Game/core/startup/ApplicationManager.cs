using Engine;

namespace Game.Core;

/// <summary>A quit action for buttons and scripts.</summary>
public sealed class ApplicationManager : Behaviour
{
    public void Quit() => App.Quit();
}
