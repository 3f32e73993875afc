using Engine;

namespace Game.Render;

/// <summary>A texture-based context for effects that process a source and destination texture pair directly.</summary>
public sealed class PostProcessContext
{
    public RenderTexture? sourceRT;
    public RenderTexture? destinationRT;
    public bool isFinalPass;

    public PostProcessContext() => isFinalPass = true;

    public PostProcessContext(RenderTexture? source, RenderTexture? destination, bool isFinalPass)
    {
        sourceRT = source;
        destinationRT = destination;
        this.isFinalPass = isFinalPass;
    }

    /// <summary>Returns the source and then the destination to the pool, each unless it is the image's own source or destination.</summary>
    public void ReleaseUnused(RenderTexture? imageSource, RenderTexture? imageDestination)
    {
        if (EngineObject.IsAlive(sourceRT) && !ReferenceEquals(sourceRT, imageSource) && !ReferenceEquals(sourceRT, imageDestination))
            RenderTexture.ReturnTemporary(sourceRT);
        if (EngineObject.IsAlive(destinationRT) && !ReferenceEquals(destinationRT, imageSource) && !ReferenceEquals(destinationRT, imageDestination))
            RenderTexture.ReturnTemporary(destinationRT);
    }

    /// <summary>Returns the source unless it is the image's own; the destination becomes the source.</summary>
    public void FinishCurrentStep(RenderTexture? imageSource, RenderTexture? imageDestination, RenderTexture? destForNextStep)
    {
        if (EngineObject.IsAlive(sourceRT) && !ReferenceEquals(sourceRT, imageSource) && !ReferenceEquals(sourceRT, imageDestination))
            RenderTexture.ReturnTemporary(sourceRT);
        sourceRT = destinationRT;
        destinationRT = destForNextStep;
    }
}
