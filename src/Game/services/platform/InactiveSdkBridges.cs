using Engine;
using Ravel;

namespace Game.Services;

/// <summary>The in-game activity SDK of another edition: the scripts call it, and nothing happens here.</summary>
public sealed class SelloryManager
{
    private static SelloryManager? s_instance;

    public static SelloryManager Instance => s_instance ??= new SelloryManager();

    public void InitSellory(bool isProductEnvironment, float referenceResolutionWidth, float referenceResolutionHeight) { }
    public void SetSelloryDelegate() { }
    public void Logout() { }
    public void OnSelloryDictEvent(Dictionary<string, string>? dataDict) { }
    public void OnSelloryJsonEvent(string? data) { }
    public void SendToSelloryDict(Dictionary<string, string>? dataDict) { }
    public void SendToSelloryJson(string? data) { }
    public void SetFont(object? font) { }
    public void JumpDelegate(string? type, string? content) { }
}

/// <summary>The login SDK of another edition's publisher: its values are the scripts' to read and write; its calls do nothing.</summary>
public sealed class VornSDKManager
{
    private static VornSDKManager? s_instance;

    public static VornSDKManager Instance => s_instance ??= new VornSDKManager();

    /// <summary>The text between "code=" and the next '&amp;'.</summary>
    public string s_Code { get; set; } = "(?<=(code=))[.\\s\\S]*?(?=(&))";

    /// <summary>The text between "msg=" and the next '&amp;'.</summary>
    public string s_Msg { get; set; } = "(?<=(msg=))[.\\s\\S]*?(?=(&))";

    public string cloudParam { get; set; } = "";
    public SceneObject? obj { get; set; }
    public LuaTable? LuaTable { get; set; }
    public string? LuaFunction { get; set; }

    public void Init(LuaTable? luaTable, string? luaFunction, SceneObject? obj) { }
    public void OnGetVornLoginCode(string? Url) { }
    public void GetVornCloudParam() { }
    public void CallLuaFunc(string? content) { }

    /// <summary>A login answer of that SDK.</summary>
    public sealed class LoginInfo
    {
        public string? state { get; set; }
        public string? msg { get; set; }
        public string? code { get; set; }
    }
}

/// <summary>The user record of another edition publisher's QR-code login SDK.</summary>
public sealed class QuobUserInfo
{
    public int uid;
    public int isAdult;
    public int isBindEmail;
    public int isBindMobile;
    public string? signCheck;
    public string? exData;
}

/// <summary>The QR-code login SDK of another edition's publisher: values for the scripts, a call that does nothing.</summary>
public static class QUOBSDKManager
{
    public static QuobUserInfo? UserInfo;
    public static string cloudParam = "";

    public static void GetQUOBCloudParam() { }
}
