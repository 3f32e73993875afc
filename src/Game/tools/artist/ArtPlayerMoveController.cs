using Engine;

namespace Game.Tools;

/// <summary>The artists' walking character: stick or keys, state keys, gravity; feeds the test world loader in "baimo02".</summary>
public sealed class ArtPlayerMoveController : ArtMoveControllerBase
{
    public Transform? mypos;

    protected override void OnAwake()
    {
        base.OnAwake();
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
