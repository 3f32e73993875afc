using Engine;
using Game.Util;

namespace Game.Entity;

// The aiming indicator under a casting view: the player's own and the one of other entities' casts, made from
// their templates on the first cast and kept as the view's child "SkillIndicator".
public sealed partial class ViewEntityManager
{
    public const string SkillIndicatorName = "SkillIndicator";
    private const string PlayerIndicatorPath = "Assets/Res/others/SkillIndicator";
    private const string OtherIndicatorPath = "Assets/Res/others/MonsterSkillIndicator";

    /// <summary>Puts the indicator under the owner; another entity's cast under way shows it at once, as far on as the cast is.</summary>
    public void AddSkillIndicator(ViewEntity? owner)
    {
        if (!EngineObject.IsAlive(owner)) return;
        string path = (owner!.isPlayer ? PlayerIndicatorPath : OtherIndicatorPath) + MyUtils.ObjectTemplateExtension;
        if (Resources.ResLoad.LoadResources(path, typeof(ObjectTemplate)) is not ObjectTemplate template)
        {
            Log.Error($"AddSkillIndicator: the indicator template \"{path}\" is missing.");
            return;
        }
        if (!EngineObject.IsAlive(owner)) return;
        var obj = SceneObject.Instantiate(template);
        obj.Name = SkillIndicatorName;
        obj.Transform.SetParent(owner.Transform, false);
        obj.Transform.LocalScale = System.Numerics.Vector3.One;
        obj.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        obj.Transform.LocalEulerAngles = System.Numerics.Vector3.Zero;
        owner.SkillIndicator = obj.Get<Combat.CharacterSkillIndicator>();
        MyUtils.SetLayerAndRestoreHUDLayer(obj, owner.Object.Layer, null);
        if (!owner.isPlayer && owner.HasState(CHARACTER_STATE.CS_CASTING) && owner.m_characterAI?.m_castState is { } cast)
            cast.ShowIndicator(cast.TimeSinceBegin);
    }

    /// <summary>Takes the owner's indicator away.</summary>
    public void RemoveSkillIndicator(ViewEntity? owner)
    {
        if (!EngineObject.IsAlive(owner)) return;
        foreach (var child in owner!.Transform.Children)
        {
            if (child.Object.Name != SkillIndicatorName) continue;
            EngineObject.Destroy(child.Object);
            owner.SkillIndicator = null;
            return;
        }
    }
}
