using System.Net;
using Engine;
using Game.Entity;
using Game.Net;
using Game.Tests.Core;
using Game.Tests.Net;

namespace Game.Tests.Session;

/// <summary>
/// A headless client booted with the repository's shipped scripts, screens, settings, tables and sample bundles up
/// to the login screen, beside a loopback game server; disposing it clears what entering the world set process-wide.
/// </summary>
internal sealed class OpenWorldRun : IDisposable
{
    // First of all, every static back to how the process started: no earlier test's session can reach into this one.
    private readonly bool m_fresh = FreshStatics();

    private static bool FreshStatics()
    {
        Game.Core.GlobalState.ResetAll();
        return true;
    }

    private readonly HeadCodeServer m_headCode = new() { Body = """{ "patchVer": "1", "inAudit": "false", "abandoned": "false", "notice": "" }""" };

    public StartupRun Run { get; } = new();

    public LoopbackGameServer Server { get; }

    public static string Content => Path.Combine(Game.Tests.Config.GeneratedCodeTests.RepositoryRoot(), "content");

    /// <param name="bootMembers">Further members of the boot configuration, each ending in a comma.</param>
    /// <param name="languages">The boot configuration's languages, a JSON list.</param>
    public OpenWorldRun(TimeSpan? serverIdleTimeout = null, string bootMembers = "", string languages = "[\"chs\"]")
    {
        Server = new LoopbackGameServer(IPAddress.Loopback) { AccountReply = "1:tester", EntitydefMD5 = Game.Tests.Net.World.EntityDefs.Shipped.Digest };
        if (serverIdleTimeout is { } idle) Server.IdleTimeout = idle;
        // Entity modules kept from an earlier test's scripts would run in that test's environment.
        LuaEntityDef.ResetForTests();
        foreach (var lua in new[] { Path.Combine(Run.ContentRoot, "Lua"), Path.Combine(Run.PersistentRoot, "Android", "Lua") })
            CopyTree(Path.Combine(Content, "Lua"), lua);
        CopyTree(Path.Combine(Content, "Assets"), Path.Combine(Run.ContentRoot, "Assets"));
        CopyTree(Path.Combine(Content, "fmod"), Path.Combine(Run.ContentRoot, "fmod"));
        CopyTree(Path.Combine(Content, "config"), Path.Combine(Run.ContentRoot, "config"));
        foreach (var folder in new[] { Run.Tables.Folder, Run.PackagedConfigFolder })
            foreach (var language in new[] { "chs", "en" })
                CopyTree(Path.Combine(Content, "configs", "mp", language), Path.Combine(folder, language));
        Run.UseSampleBundles();
        Run.Boot(StartupRun.BootConfig(bootMembers + $"\"HeadCodeUrl\": \"{m_headCode.HeadCodeUrl}\", \"DrevinChannel\": 3", languages));
        Assert.True(Run.RunUntil(() => Run.LoginRequests > 0), "the start-up never asked for the login screen");
        Run.Host.Step(2);
    }

    public void Dispose()
    {
        KBEngineApp.app?.destroy();
        KBEngineApp.app = null;
        Event.clear();
        EngineObject.DestroyNow(SceneObject.FindByName(Game.World.GameSceneManager.MapRootName));
        Game.World.TimeStampAnimation.m_getTimeMs = null;
        ViewEntityManager.Instance = null;
        Game.Combat.BattleManager.Instance?.Dispose();
        Game.Combat.BattleManager.Instance = null;
        Game.World.BigMapLoader.ResetForTests();
        if (Game.World.GameSceneManager.Instance is { } scenes) EngineObject.DestroyNow(scenes);
        if (ClientPatrolNPCManager.Instance is { } patrols) EngineObject.DestroyNow(patrols.Object);
        Server.Dispose();
        Run.Dispose();
        LuaEntityDef.ResetForTests();
        m_headCode.Dispose();
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
