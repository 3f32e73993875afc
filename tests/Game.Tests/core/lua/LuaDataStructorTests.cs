using Game.Core;
using Ravel;

namespace Game.Tests.Core.Lua;

// Joins the global-state collection: one test points the start-up paths at a temporary folder.
[Collection(GlobalStateCollection.Name)]
public sealed class LuaDataStructorTests : IDisposable
{
    private readonly LuaEnv env = new();

    public void Dispose() => env.Dispose();

    private static Dictionary<string, object?> Rec(params (string k, object? v)[] fields) => fields.ToDictionary(f => f.k, f => f.v);

    [Fact]
    public void ThePlainFormOfAMapHasTheExactShape()
    {
        var data = new Dictionary<string, object?> { ["1"] = Rec(("hp", 10), ("ok", true)), ["2"] = "a\"b\\c\nd" };
        Assert.Equal(
            "local t = {}; \r\n\r\nt.value={\r\n[\"1\"]={[\"hp\"]=10,[\"ok\"]=true,},\r\n[\"2\"]=\"a\\\"b\\\\c\\nd\"\r\n};\r\nreturn t;",
            LuaDataStructor.PlainText(data));
    }

    [Fact]
    public void APlainListBecomesAOneElementValueTable()
    {
        var text = LuaDataStructor.PlainText(new List<object?> { 1, "x", null });
        Assert.Equal("local t = {}; \r\n\r\nt.value={\r\n{1,\"x\",nil}\r\n};\r\nreturn t;", text);
    }

    [Fact]
    public void TheCompressedFormLeavesDefaultsOutAndTheMetatableGivesThemBack()
    {
        var data = new Dictionary<string, object?>
        {
            ["101"] = Rec(("hp", 10), ("name", "a"), ("boss", false)),
            ["102"] = Rec(("hp", 10), ("name", "b"), ("boss", true)),
            ["103"] = Rec(("hp", 20), ("name", "c"), ("boss", false)),
        };
        var text = LuaDataStructor.CompressedText(data);
        Assert.Contains("t.key={\"101\",\"102\",\"103\",}\r\r\nt.default_value={[\"hp\"]=10,[\"name\"]=\"a\",[\"boss\"]=false,}\r\n", text);
        Assert.Contains("[\"101\"]={},", text);
        Assert.Contains("[\"103\"]={[\"hp\"]=20,[\"name\"]=\"c\",}\r\n};", text);
        Assert.EndsWith(LuaDataStructor.m_CompressEndStr, text);

        var t = (LuaTable)env.DoString(text, "export")![0]!;
        env.Global.Set("t", t);
        Assert.Equal(new object?[] { 10L, "a", false, 20L, true, false },
            env.DoString("return t.value['101'].hp, t.value['101'].name, t.value['101'].boss, t.value['103'].hp, t.value['102'].boss, getmetatable(t.value['101'])"));
    }

    [Fact]
    public void TheCompactColumnShapeFillsMissingColumnsWithNil()
    {
        var data = new Dictionary<string, object?>
        {
            ["tk"] = new List<object?> { "id", "lv" },
            ["tv"] = new Dictionary<string, object?> { ["7"] = new List<object?> { 7, 1 }, ["8"] = new List<object?> { 8 }, ["9"] = new List<object?> { 9 } },
        };
        var text = LuaDataStructor.CompressedText(data);
        // lv: nil twice beats 1 once, so nil is the default and record 7 keeps its 1.
        Assert.Contains("t.default_value={[\"id\"]=7,[\"lv\"]=nil,}", text);
        env.Global.Set("t", (LuaTable)env.DoString(text)![0]!);
        Assert.Equal(new object?[] { 7L, 1L, 8L, null }, env.DoString("return t.value['7'].id, t.value['7'].lv, t.value['8'].id, t.value['8'].lv"));
    }

    [Fact]
    public void MoreValuesThanNamesStopsTheExport()
    {
        var data = new Dictionary<string, object?>
        {
            ["tk"] = new List<object?> { "id" },
            ["tv"] = new Dictionary<string, object?> { ["1"] = new List<object?> { 1, 2 } },
        };
        Assert.ThrowsAny<ArgumentException>(() => LuaDataStructor.CompressedText(data));
    }

    [Fact]
    public void AnEmptyMapGivesAnEmptyValueTable()
    {
        var text = LuaDataStructor.CompressedText(new Dictionary<string, object?>());
        Assert.Contains("t.value={\r\n\r\n};", text);
        Assert.NotNull(env.DoString(text));
    }

    [Fact]
    public void AKeyCannotInjectCode()
    {
        var text = LuaDataStructor.PlainText(new Dictionary<string, object?> { ["x\"]=1 hacked=true --"] = 1 });
        env.DoString("hacked = false");
        env.DoString(text);
        Assert.False(env.Global.Get<bool>("hacked"));
    }

    [Fact]
    public void ACompressedListIsAValidTable()
    {
        var text = LuaDataStructor.CompressedText(new List<object?> { Rec(("a", 1)), Rec(("a", 1)), Rec(("a", 2)) });
        env.Global.Set("t", (LuaTable)env.DoString(text)![0]!);
        Assert.Equal(new object?[] { 3L, 1L, 2L }, env.DoString("return #t.value, t.value[1].a, t.value[3].a"));
    }

    [Fact]
    public void BothFilesAreWrittenWithoutTheTxtSuffix()
    {
        var root = Path.Combine(Path.GetTempPath(), "export-" + Guid.NewGuid().ToString("N"));
        var (sa, data) = (MainStart.ApplicationStreamingAssetsPath, MainStart.ApplicationDataPath);
        try
        {
            MainStart.ApplicationStreamingAssetsPath = root + "/sa";
            MainStart.ApplicationDataPath = root + "/Dev/Client/Assets";
            LuaDataStructor.DataToLua(new Dictionary<string, object?> { ["1"] = 1 }, "item.txt");
            Assert.True(File.Exists(root + "/sa/Lua/Configs/item.lua"));
            Assert.True(File.Exists(root + "/配置表/data/lua/item.lua"));
        }
        finally
        {
            (MainStart.ApplicationStreamingAssetsPath, MainStart.ApplicationDataPath) = (sa, data);
            Directory.Delete(root, true);
        }
    }
}
