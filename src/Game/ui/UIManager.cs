using Engine;

namespace Game.Ui;

// Stands in for the UI manager: only the root canvas of the UI, which the player data switches canvases under.
public sealed partial class UIManager
{
    private static UIManager? s_instance;

    public static UIManager Singleton() => s_instance ??= new UIManager();

    /// <summary>The root canvas of the UI, or null before the UI root exists.</summary>
    public Canvas? Canvas;

    internal static void ResetForTests() => s_instance = null;
}
