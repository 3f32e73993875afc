using Ravel;

namespace Game.Tests.Ui;

/// <summary>The "calls" list a test script's handlers append to, read back in order.</summary>
internal static class ScriptCalls
{
    public static string[] Of(LuaTable t)
    {
        var calls = t.Get<LuaTable>("calls");
        var list = new List<string>();
        for (int i = 1; i <= calls.Length; i++)
        {
            calls.Get(i, out string s);
            list.Add(s);
        }
        return [.. list];
    }
}
