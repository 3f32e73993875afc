using Engine;

namespace Game.Entity;

/// <summary>Real shadows on or off for a model; which classes use a blob shadow instead.</summary>
public static class ShadowUtils
{
    public static readonly HashSet<ClassType> fakeShadowEntitys =
    [
        ClassType.Avatar, ClassType.Pet, ClassType.PlunderPet, ClassType.Monster, ClassType.MonsterGrp, ClassType.Summon,
        ClassType.Npc, ClassType.CNpc, ClassType.Idolum,
    ];

    /// <summary>Every renderer under the object casts shadows, and its blob shadow goes.</summary>
    public static void ShowRealShadow(SceneObject goNeedRealtimeShadow)
    {
        if (goNeedRealtimeShadow == null || !EngineObject.IsAlive(goNeedRealtimeShadow)) return;
        foreach (var r in goNeedRealtimeShadow.FindAllInTree<Renderer>(includeInactive: true)) r.ShadowCasting = true;
        foreach (var child in goNeedRealtimeShadow.Transform.Children)
            if (child.Object.Name == "FakeShadow") child.Object.Activate(false);
    }

    /// <summary>No renderer under the view casts shadows.</summary>
    public static void HideRealShadow(ViewEntity goWithoutRealtimeShadow)
    {
        if (goWithoutRealtimeShadow == null || !EngineObject.IsAlive(goWithoutRealtimeShadow)) return;
        foreach (var r in goWithoutRealtimeShadow.Object.FindAllInTree<Renderer>(includeInactive: true)) r.ShadowCasting = false;
    }

    public static bool IsNeedFakeShadow(ClassType entityType) => fakeShadowEntitys.Contains(entityType);
}
