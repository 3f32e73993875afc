namespace Engine;

// Building a template's objects switched off, for a loading scene that activates them later.
public sealed partial class SceneObject
{
    /// <summary>
    /// Builds a template's objects switched off at the root of the scene new objects go to, for a loading scene
    /// that activates them later; the node's own active flag is left to the caller.
    /// </summary>
    internal static SceneObject BuildInactive(ObjectTemplate template) => new TemplateBuilder(template).Build(null);
}
