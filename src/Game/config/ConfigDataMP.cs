using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace Game.Config;

/// <summary>
/// The one access point to the config tables: each table is read from its file at its first use, kept for
/// the run, and answers lookups by key. A table whose file is present but unreadable is logged once and
/// remembered as failed until <see cref="ClearConfigs"/> (which a patch step calls), so that a bad file does
/// not cost a read, a decipher and an exception on every lookup of every frame.
/// </summary>
public static partial class ConfigDataMP
{
    private sealed record Failure(ExceptionDispatchInfo? Error);

    private static Func<byte[], byte[]>? m_decryptFunc;
    private static string? m_loadPath;
    private static string? m_language;
    private static string? m_publishChannel;

    private static readonly ConcurrentDictionary<string, object> s_loadLocks = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Failure> s_failed = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, byte> s_missing = new(StringComparer.Ordinal);

    public static void SetLoadInfo(string? loadPath, Func<byte[], byte[]>? decryptFunc, string? publishChannel, string? language)
    {
        m_loadPath = loadPath;
        m_decryptFunc = decryptFunc;
        m_publishChannel = publishChannel;
        m_language = language;
    }

    /// <summary>The bytes of one config file by the location rule, deciphered when a decipher function is set.</summary>
    public static byte[] GetBytes(string fileName) =>
        ConfigFileLocator.GetBytes(m_loadPath, m_publishChannel, m_language, m_decryptFunc, fileName);

    /// <summary>Forgets every loaded and every failed table; each is read again at its next use.</summary>
    public static void ClearConfigs()
    {
        ClearSlots();
        s_failed.Clear();
        s_missing.Clear();
    }

    /// <summary>The table in its slot, loading it first; null when it cannot be loaded (logged once).</summary>
    private static T? LoadTable<T>(ref T? slot, string fileName) where T : class =>
        Volatile.Read(ref slot) ?? Load(ref slot, fileName, ownShape: false);

    /// <summary>
    /// As <see cref="LoadTable"/>, but a missing or unreadable file reaches the caller as its error (every time),
    /// and a file holding nil gives an empty table, so that start-up's callers need no second kind of "missing".
    /// </summary>
    private static T LoadOwnShape<T>(ref T? slot, string fileName) where T : class, new()
    {
        var table = Volatile.Read(ref slot) ?? Load(ref slot, fileName, ownShape: true);
        if (table != null) return table;
        lock (s_loadLocks.GetOrAdd(fileName, static _ => new object()))
        {
            table = Volatile.Read(ref slot);
            if (table == null)
            {
                table = new T();
                Volatile.Write(ref slot, table);
            }
            return table;
        }
    }

    private static T? Load<T>(ref T? slot, string fileName, bool ownShape) where T : class
    {
        if (s_failed.TryGetValue(fileName, out var known))
        {
            if (ownShape) known.Error?.Throw();
            return null;
        }
        // One lock per file: the data managers' worker and the main thread may ask for one table together.
        lock (s_loadLocks.GetOrAdd(fileName, static _ => new object()))
        {
            var table = Volatile.Read(ref slot);
            if (table != null) return table;
            if (s_failed.TryGetValue(fileName, out known))
            {
                if (ownShape) known.Error?.Throw();
                return null;
            }
            try
            {
                // A missing file costs two existence tests and is looked for again at the next use, so that a
                // file a patch adds is picked up; what is present but unreadable is remembered as failed.
                if (!ownShape && !ConfigFileLocator.Exists(m_loadPath, m_publishChannel, m_language, fileName))
                {
                    if (s_missing.TryAdd(fileName, 0)) Engine.Log.Warning($"config table \"{fileName}\" is missing");
                    return null;
                }
                table = ConfigSerializer.Deserialize<T>(GetBytes(fileName));
            }
            catch (FileNotFoundException) when (ownShape)
            {
                if (s_missing.TryAdd(fileName, 0)) Engine.Log.Warning($"config table \"{fileName}\" is missing");
                throw;
            }
            catch (Exception ex)
            {
                Engine.Log.Error($"config table \"{fileName}\" cannot be loaded: {Describe(ex)}");
                var failure = new Failure(ExceptionDispatchInfo.Capture(ex));
                s_failed[fileName] = failure;
                if (ownShape) failure.Error!.Throw();
                return null;
            }
            if (table == null)
            {
                Engine.Log.Warning($"config table \"{fileName}\" holds no table");
                s_failed[fileName] = new Failure(null);
                return null;
            }
            Volatile.Write(ref slot, table);
            return table;
        }
    }

    private static T RequireTable<T>(T? table, string name) where T : class =>
        table ?? throw new ConfigTableUnavailableException(name);

    internal static string Describe(Exception ex)
    {
        for (var e = ex; e != null; e = e.InnerException)
            if (e is Readers.ConfigReadException located) return located.Message;
        var text = new System.Text.StringBuilder();
        for (var e = ex; e != null; e = e.InnerException)
        {
            if (text.Length > 0) text.Append(" <- ");
            text.Append(e.GetType().Name).Append(": ").Append(e.Message);
        }
        return text.ToString();
    }
}
