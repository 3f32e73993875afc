using Engine;

namespace Game.Ui;

/// <summary>Runs a script's listener of a text, logging what it throws instead of letting it reach the frame loop.</summary>
internal static class LuaListener
{
    public static void Run(SceneObject owner, string what, Action call)
    {
        try { call(); }
        catch (Exception ex) { Log.Error($"ui: the {what} handler of {owner.Name} failed: {ex.Message}"); }
    }
}
