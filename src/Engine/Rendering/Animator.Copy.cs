namespace Engine;

// Taking over another animator's set-up: a merged model's animator, or a part's bone group that must play the
// part's own controller.
public sealed partial class Animator
{
    /// <summary>
    /// Takes the controller, clips and culling mode of <paramref name="source"/> (and, when asked, its root-motion
    /// switch); this animator makes its own state behaviours from the controller and starts at its default state.
    /// </summary>
    public void CopyFrom(Animator source, bool rootMotion = false)
    {
        if (!EngineObject.IsAlive(source) || ReferenceEquals(source, this)) return;
        Clips.Clear();
        Clips.AddRange(source.Clips);
        CullingMode = source.CullingMode;
        if (rootMotion) RootMotion = source.RootMotion;
        RootMotionNode = source.RootMotionNode;
        Rebind();
        Controller = source.Controller;
    }
}
