namespace Game.Util;

/// <summary>An eagerly made plain singleton whose instance can be replaced by a fresh one; the slot is never empty.</summary>
public class GenericsSingleton<T> where T : class, new()
{
    internal static T? _instance = new();

    public static T Singleton() => _instance ??= new T();

    public static void PurgeInstance() => _instance = new T();
}
