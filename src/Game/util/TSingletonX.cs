namespace Game.Util;

/// <summary>A plain singleton with explicit creation and destruction; <see cref="Instance"/> never creates.</summary>
public class TSingletonX<T> where T : class, new()
{
    private static T? m_instance;

    public static T? Instance => m_instance;

    public static void CreateSingleton() => m_instance ??= new T();

    public static void DestroySingleton() => m_instance = null;
}
