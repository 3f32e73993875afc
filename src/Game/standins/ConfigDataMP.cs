/*
 * Loads config tables on first use and keeps each in a static slot. SetLoadInfo has to come first,
 * as GetBytes builds its paths from what it stores; the getters then pass through Load, which
 * reads, decodes and caches. ClearConfigs empties the slots so that the next access reads the
 * files again.
 */
namespace Game.Config;

// Stands in for the config helper's access point, with only the tables start-up and the constants read.
public static class ConfigDataMP
{
    /// <summary>
    /// Null means the file bytes are used as they are.
    /// </summary>
    public static Func<byte[], byte[]>? m_decryptFunc;
    public static string m_loadPath = "";
    public static string? m_language;
    public static string? m_publishChannel;

    private static login_set? m_login_set;
    private static overSeaConst_config? m_overSeaConst_config;
    private static tutorConst_newbieCreate? m_tutorConst_newbieCreate;
    private static itemData_set? m_itemData_set;
    private static cinemaPlay_cinemaPlays? m_cinemaPlay_cinemaPlays;
    private static layer_collider? m_layer_collider;
    private static message_Messages? m_message_Messages;

    /// <summary>
    /// Tables already cached are kept, so new load information reaches them only after
    /// ClearConfigs.
    /// </summary>
    public static void SetLoadInfo(string loadPath, Func<byte[], byte[]>? decryptFunc, string? publishChannel, string? language)
    {
        m_loadPath = loadPath;
        m_decryptFunc = decryptFunc;
        m_publishChannel = publishChannel;
        m_language = language;
    }

    /// <summary>
    /// A slot added above must be reset here too, or its old table outlives the clearing. The load
    /// information stays.
    /// </summary>
    public static void ClearConfigs()
    {
        m_login_set = null;
        m_overSeaConst_config = null;
        m_tutorConst_newbieCreate = null;
        m_itemData_set = null;
        m_cinemaPlay_cinemaPlays = null;
        m_layer_collider = null;
        m_message_Messages = null;
    }

    public static byte[] GetBytes(string fileName)
    {
        // The load path must end with a separator, as none is added. With "cfg/", channel "a" and
        // language "en", login_set.txt is sought at cfg/channel_a/en/login_set.txt, then at
        // cfg/en/login_set.txt.
        var path = string.Format("{0}channel_{1}/{2}/{3}", m_loadPath, m_publishChannel ?? "", m_language ?? "", fileName);
        if (!File.Exists(path)) path = m_loadPath + (m_language ?? "") + "/" + fileName;
        // Throws when the second path is missing as well; Load turns that into null,
        // Getlayer_collider lets it through.
        var bytes = File.ReadAllBytes(path);
        return m_decryptFunc != null ? m_decryptFunc(bytes) : bytes;
    }

    public static login_set? Getlogin_set() => Load(ref m_login_set, "login_set.txt", login_set.From);
    public static overSeaConst_config? GetoverSeaConst_config() => Load(ref m_overSeaConst_config, "overSeaConst_config.txt", overSeaConst_config.From);
    public static tutorConst_newbieCreate? GettutorConst_newbieCreate() => Load(ref m_tutorConst_newbieCreate, "tutorConst_newbieCreate.txt", tutorConst_newbieCreate.From);
    public static itemData_set? GetitemData_set() => Load(ref m_itemData_set, "itemData_set.txt", itemData_set.From);

    public static cinemaPlay_cinemaPlays? cinemaPlay_cinemaPlays =>
        Load(ref m_cinemaPlay_cinemaPlays, "cinemaPlay_cinemaPlay.txt", Game.Config.cinemaPlay_cinemaPlays.From);

    /// <summary>Throws when the table is not available, so a miss is never confused with a failed load.</summary>
    public static (cinemaPlay_cinemaPlay record, bool found) GetcinemaPlay_cinemaPlay(uint id) =>
        (cinemaPlay_cinemaPlays ?? throw new InvalidOperationException("config table cinemaPlay_cinemaPlay is not available"))
            .GetcinemaPlay_cinemaPlay(id);

    public static message_Messages? message_Messages =>
        Load(ref m_message_Messages, "message_Message.txt", Game.Config.message_Messages.From);

    /// <summary>
    /// The exception covers a missing file and a failed decode alike, since Load reports both as
    /// null.
    /// </summary>
    public static (message_Message record, bool found) Getmessage_Message(uint id) =>
        (message_Messages ?? throw new InvalidOperationException("config table message_Message is not available"))
            .Getmessage_Message(id);

    /// <summary>Errors of reading or decoding reach the caller.</summary>
    public static layer_collider Getlayer_collider()
    {
        if (m_layer_collider != null) return m_layer_collider;
        var arr = StandInTableReader.ReadArray(GetBytes("layer_collider.txt"));
        // An array read as null becomes an empty collider that is cached, so it is not read again
        // until ClearConfigs, whereas Load leaves its slot empty in that case.
        return m_layer_collider = arr == null ? new layer_collider() : layer_collider.From(arr);
    }

    /// <summary>
    /// The slot comes by reference so that the built table lands in the caller's static field; it
    /// is assigned only after build succeeds, so no half-built table is cached.
    /// </summary>
    private static T? Load<T>(ref T? slot, string file, Func<object?[], T> build) where T : class
    {
        if (slot != null) return slot;
        try
        {
            var arr = StandInTableReader.ReadArray(GetBytes(file));
            if (arr == null) return null;
            return slot = build(arr);
        }
        catch (Exception)
        {
            return null; // a failed load is tried again at the next access
        }
    }
}
