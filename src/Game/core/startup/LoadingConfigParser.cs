using System.Text.Json;

namespace Game.Core;

/// <summary>
/// Maps the members of the boot configuration document onto a <see cref="LoadingConfig"/> by exact name.
/// A member of the wrong JSON type is logged and keeps its default, so one mistyped key does not cost the
/// whole configuration; a document that is not JSON, or not an object, is refused with an exception.
/// </summary>
internal static class LoadingConfigParser
{
    private delegate bool Apply(LoadingConfig cfg, JsonElement value);

    private static readonly Dictionary<string, (string expected, Apply apply)> s_members = new(StringComparer.Ordinal)
    {
        ["IsEnableWriteLog"] = Bool((c, v) => c.IsEnableWriteLog = v),
        ["IsClearPrefs"] = Bool((c, v) => c.IsClearPrefs = v),
        ["HeadCodeUrl"] = Text((c, v) => c.HeadCodeUrl = v ?? ""),
        ["SvnVersion"] = Text((c, v) => c.SvnVersion = v ?? ""),
        ["AppVersion4Stop"] = Text((c, v) => c.AppVersion4Stop = v ?? ""),
        ["UseAB"] = Bool((c, v) => c.UseAB = v),
        ["UseLocalLuaConfigWhenUseAB"] = Bool((c, v) => c.UseLocalLuaConfigWhenUseAB = v),
        ["EnableUpdate"] = Bool((c, v) => c.EnableUpdate = v),
        ["AutoTestPathFinding"] = Bool((c, v) => c.AutoTestPathFinding = v),
        ["UseEncryptLuaConfig"] = Bool((c, v) => c.UseEncryptLuaConfig = v),
        ["DevWinPkt"] = Bool((c, v) => c.DevWinPkt = v),
        ["DeviceLimit"] = Bool((c, v) => c.DeviceLimit = v),
        ["UseSDK"] = Bool((c, v) => c.UseSDK = v),
        ["CanLoginWithGuest"] = Bool((c, v) => c.CanLoginWithGuest = v),
        ["UseQueue"] = Bool((c, v) => c.UseQueue = v),
        ["GoogleAAB"] = Bool((c, v) => c.GoogleAAB = v),
        ["UseCustomManifest"] = Bool((c, v) => c.UseCustomManifest = v),
        ["ClientType"] = ("a 32-bit integer", (c, e) => Engine.JsonValues.TryGetInt32(e, out c.ClientType)),
        // The formatter puts a line break between a lambda's closing brace and the closing parenthesis of a tuple
        // around it (dotnet/roslyn#39433); here and in the three helpers below they stay together.
#pragma warning disable format
        ["Channel"] = ("a 32-bit integer", (c, e) =>
        {
            if (!Engine.JsonValues.TryGetInt32(e, out var n)) return false;
            c.Channel = (CommonEnum.ChannelName)n;
            return true;
        }),
#pragma warning restore format
        ["DrevinChannel"] = ("an unsigned 32-bit integer", (c, e) => Engine.JsonValues.TryGetUInt32(e, out c.DrevinChannel)),
        ["DrevinUpdateUrl"] = Text((c, v) => c.DrevinUpdateUrl = v),
        ["CenterServers"] = TextList((c, v) => c.CenterServers = v),
        ["Languages"] = TextList((c, v) => c.Languages = v),
        ["PublishChannel"] = Text((c, v) => c.PublishChannel = v),
        ["IsLeBianPkt"] = Bool((c, v) => c.IsLeBianPkt = v),
        ["IsOfficialPkt"] = Bool((c, v) => c.IsOfficialPkt = v),
        ["HasLaunchAnimation"] = Bool((c, v) => c.HasLaunchAnimation = v),
    };

    /// <summary>Parses the document; throws <see cref="JsonException"/> when it is not a JSON object.</summary>
    public static LoadingConfig Parse(string json, Action<string> reportError)
    {
        using var doc = Engine.JsonValues.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new JsonException($"the boot configuration must be a JSON object, not {doc.RootElement.ValueKind}");
        var cfg = new LoadingConfig();
        foreach (var (name, value) in Engine.JsonValues.Members(doc.RootElement))
        {
            if (!s_members.TryGetValue(name, out var slot)) continue;
            // An explicit null means "not given": the fresh record's default stays.
            if (value.ValueKind == JsonValueKind.Null) continue;
            if (!slot.apply(cfg, value))
                reportError($"boot configuration: \"{name}\" should be {slot.expected} but is {Describe(value)}; the default is used");
        }
        // Absent lists become empty lists rather than null, so callers need no null test.
        cfg.CenterServers ??= new List<string>();
        cfg.Languages ??= new List<string>();
        return cfg;
    }

    private static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => "the number " + e.GetRawText(),
        JsonValueKind.String => "a text",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        _ => e.ValueKind.ToString(),
    };

    // See the table above: the formatter would break each of these tuples before its closing parenthesis.
#pragma warning disable format
    private static (string, Apply) Bool(Action<LoadingConfig, bool> set) => ("a boolean", (c, e) =>
    {
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        set(c, e.GetBoolean());
        return true;
    });

    private static (string, Apply) Text(Action<LoadingConfig, string?> set) => ("a text", (c, e) =>
    {
        if (Engine.JsonValues.GetString(e) is not { } text) return false;
        set(c, text);
        return true;
    });

    private static (string, Apply) TextList(Action<LoadingConfig, List<string>> set) => ("an array of texts", (c, e) =>
    {
        if (e.ValueKind != JsonValueKind.Array) return false;
        var list = new List<string>();
        foreach (var item in e.EnumerateArray())
            if (Engine.JsonValues.GetString(item) is { } text) list.Add(text);
            else return false;
        set(c, list);
        return true;
    });
#pragma warning restore format
}
