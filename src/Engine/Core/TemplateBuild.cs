namespace Engine;

/// <summary>
/// A template's build spread over steps (<see cref="SceneObject.BeginInstantiate"/>): the caller runs steps while
/// its budget lasts and goes on in a later frame, or finishes at once when it needs the object. Until the last
/// step the objects are switched off, as in the one-go build, and nothing of them wakes.
/// </summary>
public sealed class TemplateBuild
{
    private readonly SceneObject.TemplateBuilder m_builder;
    private readonly bool m_activate;
    private SceneObject? m_result;

    internal TemplateBuild(SceneObject.TemplateBuilder builder, Engine.Transform? parent, bool activate)
    {
        m_builder = builder;
        m_activate = activate;
        builder.Begin(parent);
    }

    /// <summary>The object being built; its children and fields may still be missing until <see cref="IsDone"/>.</summary>
    public SceneObject Root => m_builder.Root!;

    public bool IsDone => m_result != null;

    /// <summary>Runs one step; false once the build is whole (and the root switched on when its template says so).</summary>
    public bool Step()
    {
        if (m_result != null) return false;
        // A build whose root was destroyed meanwhile (with what hangs under it) ends there.
        if (!m_builder.Root!.IsDestroyed && m_builder.Step()) return true;
        m_result = m_builder.Root!;
        if (m_activate && !m_result.IsDestroyed) m_result.Activate(true);
        return false;
    }

    /// <summary>Runs every step left and gives the object, as the one-go build does.</summary>
    public SceneObject Finish()
    {
        while (Step()) { }
        return m_result!;
    }
}
