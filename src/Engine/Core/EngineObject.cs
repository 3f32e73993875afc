using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Base of everything the engine owns. A destroyed object compares equal to null, so game code
/// tests liveness with <c>== null</c> or <see cref="IsAlive"/>, never with <c>?.</c>, <c>??</c> or <c>is null</c>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextId;
    private string m_name;
    internal bool m_destroyed;
    internal bool m_destroyQueued;
    internal EngineContext m_context;

    protected EngineObject(string name)
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
        m_name = name;
        m_context = EngineContext.Current;
        ThreadCheck.AssertMain(m_context, GetType().Name + " creation");
    }

    public int InstanceId { get; }

    public virtual string Name
    {
        get { ThrowIfDestroyed(); return m_name; }
        set { ThrowIfDestroyed(); m_name = value ?? ""; }
    }

    /// <summary>True once the destroy flush has run for this object.</summary>
    public bool IsDestroyed => m_destroyed;

    /// <summary>False for null and for destroyed engine objects; the liveness test the script binding uses too.</summary>
    public static bool IsAlive([NotNullWhen(true)] object? obj) => obj is EngineObject e ? !e.m_destroyed : obj != null;

    /// <summary>Marks the object for destruction at the next flush, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0)
    {
        if (!IsAlive(obj)) return;
        ThreadCheck.AssertMain(obj.m_context, "Destroy");
        obj.m_context.Loop.Destroy(obj, delay);
    }

    /// <summary>Destroys at once, running the same hooks as the flush.</summary>
    public static void DestroyNow(EngineObject? obj)
    {
        if (!IsAlive(obj)) return;
        obj.m_context.Loop.DestroyImmediate(obj);
    }

    internal string RawName => m_name;

    internal void ThrowIfDestroyed()
    {
        if (m_destroyed) throw new ObjectDestroyedException(GetType().Name, m_name);
    }

    /// <summary>Called by the flush for objects that are neither scene objects nor components.</summary>
    internal virtual void OnObjectDestroyed() { }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.m_destroyed;
        bool bNull = b is null || b.m_destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && m_destroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => m_destroyed ? $"{m_name} (destroyed)" : m_name;
}
