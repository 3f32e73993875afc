namespace Engine;

/// <summary>Where an asset's own references (nested templates, textures of a material) are read from.</summary>
internal interface IAssetSource
{
    byte[]? ReadBytes(string path);
    object? Load(string path, Type type);
}
