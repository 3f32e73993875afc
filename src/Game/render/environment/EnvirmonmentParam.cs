using System.Numerics;
using Engine;
using CustomFog;

namespace Game.Render.Environment;

/// <summary>
/// One environment look to blend to: each key names one decided parameter, absent keys are left to the controller
/// that owns them. The usual bag is the preferred one, filled by the four sources in their order, first one wins.
/// </summary>
public sealed class EnvirmonmentParam
{
    public enum Type
    {
        SkyParam = 0,
        LightIntensity = 1,
        LightColor = 2,
        LightTint = 3,
        AmbientColor = 4,
        CharacterLightColor = 5,
        FogParam = 6,
        WeatherFx = 7,
        EnvMatConfig = 8,
        EnvMatConfigPath = 9,
    }

    private const int KeyCount = 10;

    // By key: slots rather than a map, so a bag is made and read without hashing.
    private readonly object?[] m_values = new object?[KeyCount];

    public void SetData(Type key, object? value)
    {
        if ((uint)key >= KeyCount) throw new ArgumentOutOfRangeException(nameof(key), $"no environment key {(int)key}");
        m_values[(int)key] = value;
    }

    public bool HasData(Type key) => (uint)key < KeyCount && m_values[(int)key] != null;

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent; another type is an error.</summary>
    public T GetData<T>(Type key, T defaultValue)
    {
        if (!HasData(key)) return defaultValue;
        var v = m_values[(int)key];
        if (v is T t) return t;
        throw new InvalidCastException($"environment key {key} holds a {v!.GetType().Name}, not a {typeof(T).Name}");
    }

    // The scripts reach the keys by number or by name.
    public void SetData(int key, object? value) => SetData((Type)key, value);
    public bool HasData(int key) => HasData((Type)key);

    public string? GetSky() => GetData<string?>(Type.SkyParam, null);
    public FogData? GetFog() => GetData<FogData?>(Type.FogParam, null);

    /// <summary>Sets the key only when no earlier source did.</summary>
    internal bool SetIfAbsent(Type key, object? value)
    {
        if (value is null || HasData(key)) return false;
        m_values[(int)key] = value;
        return true;
    }

    /// <summary>A new bag filled by the four sources: current weather, map, open-world area, active scene.</summary>
    public static EnvirmonmentParam CreatePreferredParam()
    {
        var param = new EnvirmonmentParam();
        new SkillVisitor().Visit(param);
        new GamePlayVisitor().Visit(param);
        new BigworldVisitor().Visit(param);
        new SingleSceneVisitor().Visit(param);
        return param;
    }

    internal static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}

/// <summary>A source of environment parameters; it only adds keys the bag does not hold yet.</summary>
public interface IVisitor
{
    void Visit(EnvirmonmentParam param);
}
