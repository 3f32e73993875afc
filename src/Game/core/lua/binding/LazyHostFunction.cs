namespace Ravel;

/// <summary>
/// A member's wrapper compiled on its first call: installing a class then costs only the walk over its
/// members, and members the scripts never call are never compiled. Once compiled, the body replaces the stub
/// in the function table.
/// </summary>
internal sealed class LazyHostFunction(Func<HostFunction> make)
{
    private HostFunction? m_compiled;

    /// <summary>The stub's place in the function table (the last one it was registered under).</summary>
    internal int Id = -1;

    public int Invoke(ObjectTranslator t, IntPtr L)
    {
        if (m_compiled == null)
        {
            m_compiled = make();
            if (Id >= 0) HostFunctions.Replace(Id, m_compiled);
        }
        return m_compiled(t, L);
    }
}
