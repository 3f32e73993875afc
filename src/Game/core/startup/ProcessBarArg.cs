namespace Game.Core;

/// <summary>Argument record of a timed progress bar; the callback runs when the bar ends.</summary>
public sealed class ProcessBarArg(string name, float duration, Action callback)
{
    public string name = name;
    public float duration = duration;
    public Action callback = callback;
}
