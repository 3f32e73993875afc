using System.Numerics;
using Engine;

namespace Game.Ui;

/// <summary>An authored atlas of inline pictures: its groups in authored order, each a named run of frames.</summary>
public sealed class SpriteAsset
{
    public string AssetName = "";

    /// <summary>The atlas number.</summary>
    public int ID;
    public Texture2D? texSource;
    public List<SpriteInfoGroup> listSpriteGroup = [];
}

/// <summary>One picture of the texts: the tag the tokens name it by, its size in text units and its frames.</summary>
public sealed class SpriteInfoGroup
{
    public string tag = "";

    /// <summary>Width factor written into the placeholder tag.</summary>
    public float width = 1;
    public float size = 100;
    public float x, y;
    public List<SpriteInfo> spritegroups = [];
}

/// <summary>One frame: its picture, its name and its texture coordinates in the atlas.</summary>
public sealed class SpriteInfo
{
    public Sprite? sprite;
    public string tag = "";
    public Vector2[] uv = [];
}
