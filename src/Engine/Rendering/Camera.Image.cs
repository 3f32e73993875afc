namespace Engine;

// What the camera tells the components on it around its render: its cull is about to run, and its image is done.
public sealed partial class Camera
{
    private Action<Camera>? m_beforeCull;
    private Action<RenderTexture, RenderTexture?>? m_imageFinished;

    /// <summary>Raised each frame just before the camera's cull.</summary>
    public event Action<Camera>? BeforeCull
    {
        add
        {
            // The cull runs the handlers: made now if no renderer made it yet.
            RenderWorld.Of(m_context);
            m_beforeCull += value;
        }
        remove => m_beforeCull -= value;
    }

    /// <summary>
    /// Raised once the camera's image is drawn: the image (a texture of the camera's size, with its depth) and where
    /// it is to end (the camera's target; null: the screen). While the camera has a handler its image is drawn into
    /// that texture first, and the handler draws it into the destination (with <see cref="Draw.Blit"/>); what the
    /// handler leaves undrawn stays as the destination held it.
    /// </summary>
    public event Action<RenderTexture, RenderTexture?>? ImageFinished
    {
        add
        {
            RenderWorld.Of(m_context);
            m_imageFinished += value;
        }
        remove => m_imageFinished -= value;
    }

    /// <summary>Whether a component takes the camera's finished image.</summary>
    public bool HasImageHandlers => m_imageFinished != null;

    internal void RaiseBeforeCull()
    {
        try { m_beforeCull?.Invoke(this); }
        catch (Exception ex) { Log.Exception(ex, $"A before-cull step of the camera {Object.Name} failed"); }
    }

    /// <summary>Hands the finished image to the camera's handlers; for drawing hosts. False when a handler failed.</summary>
    public bool RaiseImageFinished(RenderTexture source, RenderTexture? destination)
    {
        try
        {
            m_imageFinished?.Invoke(source, destination);
            return true;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"An image step of the camera {Object.Name} failed");
            return false;
        }
    }
}
