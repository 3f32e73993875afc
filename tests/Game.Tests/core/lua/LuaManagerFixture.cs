using Engine;
using Game.Core;
using Game.Util;

namespace Game.Tests.Core.Lua;

/// <summary>
/// A headless host, a temporary script folder and a fresh Lua manager on it, for the tests of the global-state
/// collection; everything process-wide it touches is reset on both ends.
/// </summary>
public sealed class LuaManagerFixture : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "lua-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost Host;
    private readonly bool m_ownsHost;

    /// <param name="host">A host the caller already runs (and disposes); by default the fixture makes its own.</param>
    public LuaManagerFixture(HeadlessHost? host = null)
    {
        m_ownsHost = host == null;
        Host = host ?? new HeadlessHost();
        RavelManager.ResetForTests();
        EventMgr.ResetForTests();
        LuaBehaviour.ResetForTests();
        MyUtils.ResetLuaUtilForTests();
        Encrypt.Configure("test-key-phrase", "test-iv-phrase");
        Directory.CreateDirectory(LuaRoot);
    }

    public string LuaRoot => Path.Combine(Root, "Lua");

    public void Write(string name, string source, bool encipher = false)
    {
        var path = Path.Combine(LuaRoot, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = System.Text.Encoding.UTF8.GetBytes(source);
        File.WriteAllBytes(path, encipher ? Encrypt.DoEncrypt(bytes) : bytes);
    }

    public static LoadingConfigManager Config(bool encipher = false, bool dev = false)
    {
        var config = new LoadingConfigManager();
        config.Init("{\"UseEncryptLuaConfig\": " + (encipher ? "true" : "false") + ", \"DevWinPkt\": " + (dev ? "true" : "false") + "}");
        return config;
    }

    /// <summary>A manager on an inactive object, configured but not yet woken.</summary>
    public RavelManager Unwoken(LoadingConfigManager? config = null)
    {
        var go = new SceneObject("RevlaManager");
        go.Activate(false);
        var mgr = go.Add<RavelManager>();
        mgr.BootConfig = config ?? Config();
        mgr.m_SubPath = LuaRoot + "/";
        return mgr;
    }

    public RavelManager Start(LoadingConfigManager? config = null)
    {
        var mgr = Unwoken(config);
        mgr.Object.Activate(true);
        return mgr;
    }

    /// <summary>A Lua-bound component on a new object, woken with its script set.</summary>
    public static LuaBehaviour Bind(string name, string script)
    {
        var go = new SceneObject(name);
        go.Activate(false);
        var b = go.Add<LuaBehaviour>();
        b.m_luaScript = script;
        go.Activate(true);
        return b;
    }

    public void Dispose()
    {
        RavelManager.ResetForTests();
        EventMgr.ResetForTests();
        LuaBehaviour.ResetForTests();
        MyUtils.ResetLuaUtilForTests();
        if (m_ownsHost) Host.Dispose();
        if (Directory.Exists(Root)) Directory.Delete(Root, true);
    }
}
