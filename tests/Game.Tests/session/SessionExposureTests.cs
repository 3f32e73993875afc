using Ravel;

namespace Game.Tests.Session;

/// <summary>
/// The connection and login classes the scripts drive a session with, checked from a fresh environment: a
/// class dropped from the exposure list fails here.
/// </summary>
public sealed class SessionExposureTests : IDisposable
{
    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    // The closed generic types the login events hand the scripts; their dots sit inside the arguments, so they
    // are imported whole rather than through CS.
    [Theory]
    [InlineData("System.Collections.Generic.Dictionary<System.String,System.Int32>", typeof(Dictionary<string, int>))]
    [InlineData("System.Collections.Generic.List<CentralLoginClient.ChracterData>", typeof(List<Game.Login.ChracterData>))]
    public void TheLoginEventCollectionsImportAsTheirHostTypes(string name, Type type)
    {
        var r = env.DoString($"local c = revla.import_type('{name}'); return c ~= nil and typeof(c) or nil")!;
        Assert.Same(type, r[0]);
    }

    [Theory]
    [InlineData("CS.KBEngine.KBEngineArgs().clientType", "CS.KBEngine.KBEngineApp.CLIENT_TYPE.CLIENT_TYPE_MINI")]
    [InlineData("CS.KBEngine.KBEngineArgs().networkEncryptType", "CS.KBEngine.KBEngineApp.NETWORK_ENCRYPT_TYPE.ENCRYPT_TYPE_BLOWFISH")]
    [InlineData("CS.KBEngine.Dbg.debugLevel", "CS.KBEngine.DEBUGLEVEL.DEBUG")]
    public void ConnectionConstantsEqualTheValuesHostCallsReturn(string hostValue, string constant)
    {
        var r = env.DoString($"return {hostValue} == {constant}, {constant} ~= nil")!;
        Assert.Equal(true, r[1]);
        Assert.Equal(true, r[0]);
    }

    [Fact]
    public void ScriptsBuildArgumentsAndReadTheirFields()
    {
        var r = env.DoString("""
            local a = CS.KBEngine.KBEngineArgs()
            a.ip = '10.1.2.3'
            a.serverHeartbeatTick = 9
            return a.ip, a.port, a.serverHeartbeatTick, a:getTCPRecvBufferSize()
            """)!;
        Assert.Equal("10.1.2.3", r[0]);
        Assert.Equal(20013L, r[1]);
        Assert.Equal(9L, r[2]);
        Assert.Equal((long)new Game.Net.KBEngineArgs().getTCPRecvBufferSize(), r[3]);
    }

    [Fact]
    public void LoginDataIsReadableAndWritable()
    {
        var r = env.DoString("""
            local d = CS.CentralLoginClient.LoginData()
            d.name = 'acc'
            d.channel = 3
            return d.name, d.channel
            """)!;
        Assert.Equal("acc", r[0]);
        Assert.Equal(3L, r[1]);
    }
}
