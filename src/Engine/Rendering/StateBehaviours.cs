namespace Engine;

/// <summary>
/// Makes the behaviours a controller file puts on its states, by type name. The game registers one maker per
/// behaviour class; a maker gets the behaviour's settings (a JSON object) and answers null when they do not fit.
/// A type without a maker is logged once and skipped.
/// </summary>
public static class StateBehaviours
{
    private static readonly Dictionary<string, Func<string, StateBehaviour?>> s_makers = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_unknown = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    public static void Register(string type, Func<string, StateBehaviour?> maker)
    {
        lock (s_lock) s_makers[type] = maker;
    }

    /// <summary>A new behaviour for a state, or null (logged) when its type is unknown or its settings are refused.</summary>
    public static StateBehaviour? Create(AnimatorController.BehaviourDef def, string stateName)
    {
        Func<string, StateBehaviour?>? maker;
        lock (s_lock)
        {
            if (!s_makers.TryGetValue(def.Type, out maker))
            {
                if (s_unknown.Add(def.Type)) Log.Warning($"animator state \"{stateName}\": no behaviour of type \"{def.Type}\"; skipped.");
                return null;
            }
        }
        StateBehaviour? made;
        try
        {
            made = maker(def.Settings);
        }
        catch (Exception ex) when (ex is System.Text.Json.JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            Log.Error($"animator state \"{stateName}\": the \"{def.Type}\" settings are unreadable: {ex.Message}");
            return null;
        }
        if (made != null) made.stateName = stateName;
        return made;
    }
}
