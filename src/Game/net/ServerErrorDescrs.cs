/*
 * Turns a server's numeric error code into its name and description. The constructor copies the
 * built-in rows into a static map that all instances share, and the two lookups read it by id, one
 * as text and one as a struct. An instance must have been constructed before a lookup can find
 * anything, and Clear empties the map for every instance.
 */
namespace Game.Net;

/// <summary>The built-in table of the server's error codes, with names and descriptions.</summary>
public class ServerErrorDescrs
{
    /// <summary>
    /// Also serves as the lock object for filling, clearing and looking up, so code that uses the
    /// map directly must lock it too.
    /// </summary>
    public static Dictionary<ushort, ServerErr> serverErrs = new();

    /// <summary>
    /// Ids need not be contiguous: 16 and 17 have no row and are looked up as unknown. Keep them
    /// unique, since a repeated id raises no error and the later row replaces the earlier one.
    /// </summary>
    private static readonly (ushort id, string name, string descr)[] s_rows =
    [
        (0, "SUCCESS", "成功。"),
        (1, "SERVER_ERR_SRV_NO_READY", "服务器没有准备好。"),
        (2, "SERVER_ERR_SRV_OVERLOAD", "服务器负载过重。"),
        (3, "SERVER_ERR_ILLEGAL_LOGIN", "非法登录。"),
        (4, "SERVER_ERR_NAME_PASSWORD", "用户名或者密码不正确。"),
        (5, "SERVER_ERR_NAME", "用户名不正确。"),
        (6, "SERVER_ERR_PASSWORD", "密码不正确。"),
        (7, "SERVER_ERR_ACCOUNT_CREATE_FAILED", "创建账号失败。"),
        (8, "SERVER_ERR_BUSY", "操作过于繁忙(例如：在服务器前一次请求未执行完毕的情况下连续N次创建账号)。"),
        (9, "SERVER_ERR_ACCOUNT_LOGIN_ANOTHER", "当前账号在另一处登录了。"),
        (10, "SERVER_ERR_ACCOUNT_IS_ONLINE", "账号已登陆。"),
        (11, "SERVER_ERR_PROXY_DESTROYED", "与客户端关联的proxy在服务器上已经销毁。"),
        (12, "SERVER_ERR_ENTITYDEFS_NOT_MATCH", "EntityDefs不匹配。"),
        (13, "SERVER_ERR_SERVER_IN_SHUTTINGDOWN", "服务器正在关闭中。"),
        (14, "SERVER_ERR_NAME_MAIL", "Email地址错误。"),
        (15, "SERVER_ERR_ACCOUNT_LOCK", "账号被冻结。"),
        (18, "SERVER_ERR_VERSION_NOT_MATCH", "与服务端的版本不匹配。"),
        (19, "SERVER_ERR_OP_FAILED", "操作失败。"),
        (20, "SERVER_ERR_SRV_STARTING", "服务器正在启动中。"),
        (21, "SERVER_ERR_ACCOUNT_REGISTER_NOT_AVAILABLE", "未开放账号注册功能。"),
        (22, "SERVER_ERR_CANNOT_USE_MAIL", "不能使用email地址。"),
        (23, "SERVER_ERR_NOT_FOUND_ACCOUNT", "找不到此账号。"),
        (24, "SERVER_ERR_DB", "数据库错误(请检查dbmgr日志和DB)。"),
        (25, "SERVER_ERR_USER1", "用户自定义错误码1。"),
        (26, "SERVER_ERR_USER2", "用户自定义错误码2。"),
        (27, "SERVER_ERR_USER3", "用户自定义错误码3。"),
        (28, "SERVER_ERR_USER4", "用户自定义错误码4。"),
        (29, "SERVER_ERR_USER5", "用户自定义错误码5。"),
        (30, "SERVER_ERR_USER6", "用户自定义错误码6。"),
        (31, "SERVER_ERR_USER7", "用户自定义错误码7。"),
        (32, "SERVER_ERR_USER8", "用户自定义错误码8。"),
        (33, "SERVER_ERR_USER9", "用户自定义错误码9。"),
        (34, "SERVER_ERR_USER10", "用户自定义错误码10。"),
        (35, "SERVER_ERR_LOCAL_PROCESSING", "本地处理，通常为某件事情不由第三方处理而是由KBE服务器处理。"),
        (36, "SERVER_ERR_ACCOUNT_RESET_PASSWORD_NOT_AVAILABLE", "未开放账号重置密码功能。"),
        (37, "SERVER_ERR_ACCOUNT_LOGIN_ANOTHER_SERVER", "当前账号在其他服务器登陆了。"),
    ];

    /// <summary>Fills the shared map. Filling it again is harmless, so a failed earlier construction cannot block a new one.</summary>
    public ServerErrorDescrs()
    {
        lock (serverErrs)
        {
            foreach (var (id, name, descr) in s_rows)
                serverErrs[id] = new ServerErr { id = id, name = name, descr = descr };
        }
    }

    /// <summary>
    /// Lookups find nothing afterwards until another instance is constructed and fills the map
    /// again.
    /// </summary>
    public void Clear()
    {
        lock (serverErrs) serverErrs.Clear();
    }

    /// <summary>
    /// Joins name and description, so 0 gives "SUCCESS[成功。]"; an unknown id gives an empty string,
    /// not an error.
    /// </summary>
    public string serverErrStr(ushort id)
    {
        lock (serverErrs) return serverErrs.TryGetValue(id, out var e) ? e.name + "[" + e.descr + "]" : "";
    }

    /// <summary>
    /// An unknown id gives a struct with null strings and id 0, which is also the id of SUCCESS.
    /// Test name for null to tell the two apart, not id.
    /// </summary>
    public ServerErr serverErr(ushort id)
    {
        lock (serverErrs) return serverErrs.TryGetValue(id, out var e) ? e : new ServerErr { name = null!, descr = null! };
    }
}
