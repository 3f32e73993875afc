using System.Reflection;
using Game.Net;

namespace Game.Tests.Entity;

/// <summary>Entities for view tests: in the world without a script module behind them.</summary>
internal static class TestEntities
{
    private static readonly FieldInfo s_inWorld = typeof(Game.Net.Entity).GetField("_inWorld", BindingFlags.NonPublic | BindingFlags.Instance)!;

    public static T InWorld<T>(this T entity) where T : Game.Net.Entity
    {
        s_inWorld.SetValue(entity, true);
        return entity;
    }
}
