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

    internal bool IsCompiled => m_compiled != null;

    /// <summary>Compiles the body now, ahead of its first call; on the thread the scripts run on, like the call.</summary>
    internal HostFunction Compile()
    {
        if (m_compiled == null)
        {
            m_compiled = make();
            if (Id >= 0) HostFunctions.Replace(Id, m_compiled);
        }
        return m_compiled;
    }

    public int Invoke(ObjectTranslator t, IntPtr L) => (m_compiled ?? Compile())(t, L);
}
