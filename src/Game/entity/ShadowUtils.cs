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

    public const string FakeShadowName = "FakeShadow";
    public const string FakeShadowPath = "Assets/Res/art/fx/common/" + FakeShadowName;
    private const float FakeShadowScale = 2.5f;

    /// <summary>
    /// Gives a view of a blob-shadow class its blob instead of real shadows, lying along the ground's normal
    /// under the view and turning with it on slopes.
    /// </summary>
    public static void AddFakeShadow(ViewEntity entity)
    {
        if (!EngineObject.IsAlive(entity) || !IsNeedFakeShadow(entity.classType)) return;
        string path = FakeShadowPath + Util.MyUtils.ObjectTemplateExtension;
        if (Resources.ResLoad.LoadResources(path, typeof(ObjectTemplate)) is not ObjectTemplate template)
        {
            Log.Error($"AddFakeShadow: the blob shadow \"{path}\" is missing; {entity.Object.Name} keeps no shadow.");
            return;
        }
        HideRealShadow(entity);
        var shadow = SceneObject.Instantiate(template);
        shadow.Name = FakeShadowName;
        shadow.Transform.SetParent(entity.Transform, false);
        Util.MyUtils.SetLayerRecursive(shadow.Transform, entity.Object.Layer, null);
        shadow.Transform.LocalScale = new System.Numerics.Vector3(FakeShadowScale);
        entity.m_fakeShadow = shadow.Transform;
        LieAlong(shadow.Transform, entity.GroundNormal);
        entity.SetNormalChangedCallBack(normal => LieAlong(shadow.Transform, normal));
    }

    // Up along the ground's normal, forward along the world right axis crossed with it.
    private static void LieAlong(Transform shadow, System.Numerics.Vector3 normal)
    {
        if (!EngineObject.IsAlive(shadow) || normal.LengthSquared() == 0) return;
        var up = System.Numerics.Vector3.Normalize(normal);
        var forward = System.Numerics.Vector3.Cross(System.Numerics.Vector3.UnitX, up);
        if (forward.LengthSquared() < 1e-8f) return;
        shadow.Rotation = Rotations.LookRotation(System.Numerics.Vector3.Normalize(forward), up);
    }
}
