using System.Text.Json.Serialization;

namespace Game.Util;

/// <summary>Lets the JSON writer write and read a bare list as an object with one field.</summary>
public class Serialization<T>
{
    [JsonInclude] public List<T> target;

    public Serialization() => target = new List<T>();
    public Serialization(List<T> target) => this.target = target;

    public List<T> ToList() => target;
}
