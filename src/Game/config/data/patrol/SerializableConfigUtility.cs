using System.Reflection;

namespace Game.Config;

/// <summary>Field-by-name copying between an authoring part and a value map.</summary>
public static class SerializableConfigUtility
{
    /// <summary>Every public field of the part's class, name to current value.</summary>
    public static Dictionary<string, object?> ConvertClassToDic(object config)
    {
        var dic = new Dictionary<string, object?>();
        foreach (var field in config.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            dic[field.Name] = field.GetValue(config);
        return dic;
    }

    /// <summary>Sets every public field whose name is a key of the map; a value of the wrong kind raises, keys naming no field are ignored.</summary>
    public static void GetConfigFromDic<T>(T config, IDictionary<string, object?> dic) where T : class
    {
        foreach (var field in config.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (dic.TryGetValue(field.Name, out var value)) field.SetValue(config, value);
    }
}
