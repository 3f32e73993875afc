using Engine;

namespace Game.Core;

/// <summary>A component shell kept for scenes and templates that carry it; it does nothing.</summary>
public sealed class ConsoleLog : Behaviour
{
    public int MaxShowLine;
    /// <summary>Name of the key that would toggle the console.</summary>
    public string toggleKey = "Tab";
    public string LogSaveToPath = "";
}
