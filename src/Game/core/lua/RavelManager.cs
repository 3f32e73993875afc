using Engine;
using Game.Util;
using Ravel;

namespace Game.Core;

/// <summary>
/// Owns the one Lua environment: installs the script loader, runs "GameMain.lua" and calls its table's
/// "Update" every frame, and lets the environment do its housekeeping once a second of real time.
/// </summary>
public sealed partial class RavelManager : Behaviour
{
    private static RavelManager? m_instance;

    public static RavelManager? Instance => m_instance;

    public LuaEnv? m_luaEnv;

    /// <summary>Real time of the last environment tick, seconds since start-up.</summary>
    public static float LastGCTime;

    public const float GCInterval = 1.0f;

    public LuaTable? m_luaTableMain;
    public Action<LuaTable>? m_luaTableMainUpdate;

    /// <summary>Set by the scripts; while true the per-frame step does nothing.</summary>
    public static bool m_blockUpdate;

    public string m_SubPath = "";

    private readonly LuaErrorReporter m_updateErrors = new("GameMain Update");

    public const string MainScript = "GameMain.lua";

    /// <summary>The boot configuration the flags are read from; tests give their own.</summary>
    internal LoadingConfigManager BootConfig { get; set; } = LoadingConfigManager.Instance;

    protected override void OnAwake()
    {
        Object.KeepAcrossLoads();
        if (m_instance != null) return;
        m_instance = this;

        if (MainStart.ApplicationStreamingAssetsPath.Length > 0) LuaEnv.StreamingAssetsPath = MainStart.ApplicationStreamingAssetsPath;
        m_luaEnv = new LuaEnv { GcPause = 100 };
        m_luaEnv.AddBuildin("memstream", MemStreamModule.luaopen_memstream);
        m_luaEnv.AddLoader(CustomLuaLoaderMethod);

        try
        {
            var bytes = GetLuaFileBytes(MainScript) ?? throw new FileNotFoundException("the main script cannot be read", GetLuaRootPath() + MainScript);
            var results = m_luaEnv.DoString(bytes, "GameMain");
            if (results == null) return;
            if (results[0] is not LuaTable main)
                throw new LuaException("GameMain.lua returned " + (results[0]?.GetType().Name ?? "nil") + ", not a table");
            m_luaTableMain = main;
            m_luaTableMainUpdate = main.Get<Action<LuaTable>>("Update");
        }
        catch (Exception ex)
        {
            Engine.Log.Error("RavelManager: starting the scripts failed: " + ex.Message);
        }
    }

    protected override void OnUpdate()
    {
        if (m_blockUpdate) return;
        using var step = FrameTimes.Measure(FrameTimes.LuaUpdate);
        if (m_luaTableMainUpdate != null)
        {
            try
            {
                m_luaTableMainUpdate(m_luaTableMain!);
            }
            catch (Exception ex)
            {
                m_updateErrors.Report(ex, GameTime.RealSinceStartup);
            }
        }
        var now = GameTime.RealSinceStartup;
        if (now - LastGCTime > GCInterval && m_luaEnv != null)
        {
            m_luaEnv.Tick();
            LastGCTime = (float)GameTime.RealSinceStartup;
        }
    }

    protected override void OnDestroyed()
    {
        m_luaTableMainUpdate = null;
        m_luaEnv = null;
    }

    public LuaEnv? GetRavelEnv() => m_luaEnv;

    /// <summary>
    /// Our own: builds the scripts' member table of a class before its first object reaches them, so that a loading
    /// screen pays for it instead of the frame that first hands such an object to a script. False without scripts.
    /// </summary>
    public bool PrepareScriptType(Type type)
    {
        if (m_luaEnv is not { } env || type is null) return false;
        var L = env.rawL;
        int top = LuaDLL.lua_gettop(L);
        try
        {
            env.translator.PushTypeMetatable(L, type);
            return true;
        }
        catch (Exception ex)
        {
            Engine.Log.Warning($"RavelManager: the scripts' table of {type.Name} could not be prepared ({ex.Message}); it is made on first use");
            return false;
        }
        finally
        {
            LuaDLL.lua_settop(L, top);
        }
    }

    public string GetLuaRootPath()
    {
        if (m_SubPath.Length != 0) return m_SubPath;
        m_SubPath = BootConfig.IsDevWinPkt()
            ? MainStart.ApplicationStreamingAssetsPath + "/../../../Client/Assets/StreamingAssets/Lua/"
            : MainStart.LocalDataRootPath + "Lua/";
        return m_SubPath;
    }

    /// <summary>The loader installed in the environment: the module name as the script gave it.</summary>
    public byte[]? CustomLuaLoaderMethod(ref string fileName) => GetLuaFileBytes(fileName);

    /// <summary>A script's bytes (deciphered when the boot configuration says so), or null when it cannot be read.</summary>
    public byte[]? GetLuaFileBytes(string? loaderFileName)
    {
        if (string.IsNullOrEmpty(loaderFileName)) return null;
        if (!loaderFileName.Contains(".lua", StringComparison.Ordinal)) loaderFileName += ".lua";
        // Names come from the scripts (require): one that climbs out of the script folder is refused.
        if (!LuaEnv.IsSafeModulePath(loaderFileName))
        {
            Engine.Log.Warning("script name refused: " + loaderFileName);
            return null;
        }
        try
        {
            var bytes = File.ReadAllBytes(GetLuaRootPath() + loaderFileName);
            return BootConfig.IsUseEncryptLuaConfig() ? Encrypt.Decrypt(bytes) : bytes;
        }
        catch
        {
            return null;
        }
    }

    /// <summary>Runs a script file and returns its first result when that is a table.</summary>
    public LuaTable? GetLuaTable(string luaFilePath)
    {
        var env = m_luaEnv ?? throw new InvalidOperationException("the Lua environment is not running");
        var bytes = GetLuaFileBytes(luaFilePath) ?? throw new FileNotFoundException("script cannot be read", luaFilePath);
        var results = env.DoString(bytes, luaFilePath);
        return results != null && results.Length > 0 ? results[0] as LuaTable : null;
    }

    public LuaTable? GetGlobalTableFromEnv(string tableName)
    {
        if (m_luaEnv == null) return null;
        var value = m_luaEnv.Global.Get<object>(tableName);
        if (value is LuaTable t) return t;
        (value as IDisposable)?.Dispose();
        return null;
    }

    /// <summary>For tests: forgets the registered instance and the static run state.</summary>
    internal static void ResetForTests()
    {
        m_instance = null;
        m_blockUpdate = false;
        LastGCTime = 0;
    }
}
