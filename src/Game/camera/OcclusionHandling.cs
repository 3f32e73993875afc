namespace Game.Cameras;

/// <summary>Whether the occlusion check answers at all.</summary>
public enum OcclusionHandling
{
    DoNothing = 0,
    AlwaysZoomIn = 1,
}
