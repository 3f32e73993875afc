namespace Game.Config;

/// <summary>
/// The base of the singleton loaders of the program's own data files: the one instance per loader class,
/// the load information, and a file's bytes by the config files' location rule.
/// </summary>
public abstract class ConfigDataMPBase<T> where T : ConfigDataMPBase<T>, new()
{
    private static readonly Lazy<T> s_instance = new(() => new T(), LazyThreadSafetyMode.ExecutionAndPublication);

    protected Func<byte[], byte[]>? m_decryptFunc;
    protected string m_loadPath = "";
    protected string m_language = "";
    protected string m_publishChannel = "";

    public static T Instance => s_instance.Value;

    public void SetLoadInfo(string? loadPath, Func<byte[], byte[]>? decryptFunc, string? publishChannel, string? language)
    {
        m_loadPath = loadPath ?? "";
        m_decryptFunc = decryptFunc;
        m_publishChannel = publishChannel ?? "";
        m_language = language ?? "";
    }

    /// <summary>The file's bytes after the decipher hook; every call reads the file again.</summary>
    protected byte[] GetBytes(string fileName) =>
        ConfigFileLocator.GetBytes(m_loadPath, m_publishChannel, m_language, m_decryptFunc, fileName);

    /// <summary>Reads and decodes one file; a failure is logged with the file's name and then reaches the caller.</summary>
    protected TFile? Read<TFile>(string fileName) where TFile : class
    {
        try
        {
            return ConfigSerializer.Deserialize<TFile?>(GetBytes(fileName));
        }
        catch (Exception ex)
        {
            Engine.Log.Error($"data file \"{fileName}\" cannot be loaded: {ConfigDataMP.Describe(ex)}");
            throw;
        }
    }
}
