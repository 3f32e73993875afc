namespace Engine;

/// <summary>Names of the engine's own asset kinds.</summary>
public static class AssetPaths
{
    public const string TemplateExtension = ".tmpl";
    public const string BuiltinFolder = "Resources";
}
