namespace Game.Config;

// Stands in for the config helper's loader base: only the load information that start-up hands over.
public class ConfigDataMPBase<T> where T : class, new()
{
    private static readonly Lazy<T> s_instance = new(() => new T());

    public static T Instance => s_instance.Value;

    public Func<byte[], byte[]>? m_decryptFunc;
    public string? m_loadPath;
    public string? m_language;
    public string? m_publishChannel;

    public void SetLoadInfo(string loadPath, Func<byte[], byte[]>? decryptFunc, string? publishChannel, string? language)
    {
        m_loadPath = loadPath;
        m_decryptFunc = decryptFunc;
        m_publishChannel = publishChannel;
        m_language = language;
    }
}
