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

    public static TheoryData<string, Type> Names => new()
    {
        // Game-server connection
        { "KBEngine.KBEngineApp", typeof(Game.Net.KBEngineApp) },
        { "KBEngine.KBEngineApp.CLIENT_TYPE", typeof(Game.Net.KBEngineApp.CLIENT_TYPE) },
        { "KBEngine.KBEngineApp.NETWORK_ENCRYPT_TYPE", typeof(Game.Net.KBEngineApp.NETWORK_ENCRYPT_TYPE) },
        { "KBEngine.KBEngineArgs", typeof(Game.Net.KBEngineArgs) },
        { "KBEngine.KBEngineAppThread", typeof(Game.Net.KBEngineAppThread) },
        { "KBEngine.Event", typeof(Game.Net.Event) },
        { "KBEngine.Dbg", typeof(Game.Net.Dbg) },
        { "KBEngine.DEBUGLEVEL", typeof(Game.Net.DEBUGLEVEL) },
        { "KBEngine.Messages", typeof(Game.Net.Messages) },
        { "KBEngine.Message", typeof(Game.Net.Message) },
        { "KBEngine.Message_Client_onReloginBaseappFailed", typeof(Game.Net.Message_Client_onReloginBaseappFailed) },
        { "KBEngine.MemoryStream", typeof(Game.Net.MemoryStream) },
        { "KBEngine.Bundle", typeof(Game.Net.Bundle) },
        { "KBEngine.KBEngineTime", typeof(Game.Net.KBEngineTime) },
        { "KBEngine.ServerErrorDescrs", typeof(Game.Net.ServerErrorDescrs) },
        { "KBEngine.ServerErr", typeof(Game.Net.ServerErr) },
        { "KBEngine.IPAddressManager", typeof(Game.Net.IPAddressManager) },
        // Login service
        { "CentralLoginClient.LoginClient", typeof(Game.Login.LoginClient) },
        { "CentralLoginClient.LoginData", typeof(Game.Login.LoginData) },
        { "CentralLoginClient.ChracterData", typeof(Game.Login.ChracterData) },
        { "System.Collections.Generic.Dictionary<System.String,System.Int32>", typeof(Dictionary<string, int>) },
        { "System.Collections.Generic.List<CentralLoginClient.ChracterData>", typeof(List<Game.Login.ChracterData>) },
        // Resources
        { "ResLoad", typeof(Game.Resources.ResLoad) },
        { "Engine.ObjectTemplate", typeof(Engine.ObjectTemplate) },
        // UI framework
        { "UIManager", typeof(Game.Ui.UIManager) },
        { "UIBase", typeof(Game.Ui.UIBase) },
        { "UIProperty", typeof(Game.Ui.UIProperty) },
        { "HideUIArg", typeof(Game.Ui.HideUIArg) },
        { "CloseUIType", typeof(Game.Ui.CloseUIType) },
        { "LanguageManager", typeof(Game.Ui.LanguageManager) },
        { "UIEventTriggerListener", typeof(Game.Ui.UIEventTriggerListener) },
        { "Engine.UiText", typeof(Engine.UiText) },
        { "Engine.UiTextInput", typeof(Engine.UiTextInput) },
        { "Engine.UiButton", typeof(Engine.UiButton) },
        { "Engine.UiSlider", typeof(Engine.UiSlider) },
        { "Engine.UiDropdown", typeof(Engine.UiDropdown) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void TheNameIsTheHostType(string name, Type type)
    {
        // A closed generic name has dots inside its arguments, so it is imported whole.
        var lookup = name.Contains('<') ? $"revla.import_type('{name}')" : "CS." + name;
        var r = env.DoString($"local c = {lookup}; return c ~= nil and typeof(c) or nil")!;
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
