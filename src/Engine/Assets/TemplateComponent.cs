using System.Text.Json;

namespace Engine;

/// <summary>One component of a template node: its type name and the field values to set.</summary>
public sealed class TemplateComponent
{
    public TemplateComponent(string type, JsonElement fields)
    {
        Type = type;
        Fields = fields;
    }

    public string Type { get; }

    /// <summary>A JSON object (or undefined when the template gives no fields).</summary>
    public JsonElement Fields { get; internal set; }
}
