using System.Collections;

namespace Ravel;

/// <summary>
/// A script table as the host's enumerator (for routines): MoveNext and Reset call the table's functions,
/// Current reads its field.
/// </summary>
internal sealed class LuaEnumeratorBridge : LuaInterfaceBridge, IEnumerator
{
    public LuaEnumeratorBridge(LuaTable table) : base(table) { }

    public bool MoveNext() => Call<bool>(nameof(MoveNext));

    public object? Current => Field<object>(nameof(Current));

    public void Reset() => Call<object>(nameof(Reset));
}
