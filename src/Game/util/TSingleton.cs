namespace Game.Util;

/// <summary>One shared instance of a plain class, made on the first read of <see cref="Instance"/>; main thread only.</summary>
public class TSingleton<T> where T : class, new()
{
    private static T? m_instance;

    public static T Instance => m_instance ??= new T();
}
