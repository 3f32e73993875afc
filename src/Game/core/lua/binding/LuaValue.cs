namespace Ravel;

/// <summary>
/// The reader, writer and type test of one host type, made once per type by <see cref="LuaValueFactory"/>.
/// Wrappers call these fields directly, so a numeric argument crosses without boxing and without reflection.
/// </summary>
internal static class LuaValue<T>
{
    public static readonly Func<ObjectTranslator, IntPtr, int, T> Get = LuaValueFactory.MakeGetter<T>();
    public static readonly Action<ObjectTranslator, IntPtr, T> Push = LuaValueFactory.MakePusher<T>();
    public static readonly Func<ObjectTranslator, IntPtr, int, bool> Check = LuaValueFactory.MakeChecker<T>();
}
