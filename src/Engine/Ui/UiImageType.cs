namespace Engine;

/// <summary>How an image fills its rect: stretched, nine-sliced by the sprite's borders, tiled, or filled to an amount.</summary>
public enum UiImageType
{
    Simple,
    Sliced,
    Tiled,
    Filled,
}

/// <summary>How a filled image grows with its amount.</summary>
public enum UiFillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
