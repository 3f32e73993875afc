namespace Ravel;

// The members' wrappers made so far and not yet compiled, by the class whose tables hold them: a caller that knows
// which classes and member names a script is about to use (a panel prepared ahead of its showing) compiles them
// before their first call.
public sealed partial class ObjectTranslator
{
    private readonly Dictionary<Type, List<(string Name, LazyHostFunction Stub, Type? Result)>> m_stubs = new();

    internal void RecordStub(Type owner, string name, LazyHostFunction stub, Type? result)
    {
        if (!m_stubs.TryGetValue(owner, out var list)) m_stubs[owner] = list = new();
        list.Add((name, stub, result));
    }

    /// <summary>Wrappers of the class's members (of the name, when given) made so far and not yet compiled.</summary>
    internal int PendingStubs(Type owner, string? name = null) =>
        m_stubs.TryGetValue(owner, out var list) ? list.Count(s => !s.Stub.IsCompiled && (name == null || s.Name == name)) : 0;

    /// <summary>
    /// Compiles the wrappers of the members of the given names on the given classes, then on the classes those
    /// members return, and so on, making the returned classes' object tables where they are not made yet. One
    /// wrapper or table is a step. Wrappers compiled here are forgotten; what the scripts see does not change.
    /// </summary>
    public IEnumerable<Type> CompileAhead(IEnumerable<Type> classes, IReadOnlySet<string> names)
    {
        var queue = new Queue<Type>(classes);
        var seen = new HashSet<Type>(queue);
        var L = this.L;
        while (queue.Count > 0)
        {
            var type = queue.Dequeue();
            var owner = LuaExposure.IsExposed(type) ? type : LuaExposure.NearestExposedBase(type);
            if (owner == null) continue;
            if (!typeMetatables.ContainsKey(owner) && !(owner.IsAbstract && owner.IsSealed) && !owner.IsPrimitive && !owner.IsEnum)
            {
                int top = LuaDLL.lua_gettop(L);
                bool made;
                try
                {
                    PushTypeMetatable(L, owner);
                    made = true;
                }
                catch (Exception)
                {
                    // Left to the first push of such an object, which makes it again and reports a failure there.
                    made = false;
                }
                finally
                {
                    LuaDLL.lua_settop(L, top);
                }
                if (!made) continue;
                yield return owner;
            }
            if (!m_stubs.TryGetValue(owner, out var list)) continue;
            for (int i = 0; i < list.Count; i++)
            {
                var (name, stub, result) = list[i];
                if (stub.IsCompiled || !names.Contains(name)) continue;
                try
                {
                    stub.Compile();
                }
                catch (Exception)
                {
                    // Left to its first call, which compiles it again and reports what is wrong there.
                    continue;
                }
                yield return owner;
                if (result == null || result.IsPrimitive || result == typeof(string)) continue;
                if (seen.Add(result)) queue.Enqueue(result);
                // A pair's parts are reached through it.
                if (result.IsValueType && result.IsGenericType)
                    foreach (var part in result.GetGenericArguments())
                        if (seen.Add(part)) queue.Enqueue(part);
            }
            list.RemoveAll(s => s.Stub.IsCompiled);
        }
    }
}
