namespace Engine;

/// <summary>What changed for one sphere of <see cref="CullingBands"/> this frame; a band of −1 is "not yet evaluated".</summary>
public readonly record struct CullingBandChange(int Index, int PreviousBand, int CurrentBand, bool WasVisible, bool IsVisible)
{
    public bool BandChanged => PreviousBand != CurrentBand;
    public bool VisibilityChanged => WasVisible != IsVisible;
}
