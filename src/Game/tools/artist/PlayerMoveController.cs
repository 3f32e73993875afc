/*
 * Walks a character by the shared stick, key and gravity code of the base class, and in scenes
 * whose name contains "baimo02" passes the reference object's position to the test world loader
 * every frame.
 */
using Engine;

namespace Game.Tools;

/// <summary>The walking character of the walk-through scenes; its camera reference is the object named "CamPos".</summary>
public sealed class PlayerMoveController : ArtMoveControllerBase
{
    public Transform? mypos;

    protected override void OnAwake()
    {
        base.OnAwake();
        // Looked up once; when it is missing, Walk takes headings as world yaw and no map is
        // loaded.
        mypos = SceneObject.FindByName("CamPos")?.Transform;
        if (BigWorldTestLoader.Enable && SceneSystem.Active.Name.Contains("baimo02", StringComparison.Ordinal)) BigWorldTestLoader.ClearMapInfo();
    }

    protected override void OnUpdate()
    {
        ReadLeft();
        Walk(mypos);
        if (BigWorldTestLoader.Enable && mypos != null && SceneSystem.Active.Name.Contains("baimo02", StringComparison.Ordinal)) BigWorldTestLoader.LoadMap(mypos.Position);
    }

    protected override void OnFixedUpdate() => Fall(GameTime.FixedDelta);
}
