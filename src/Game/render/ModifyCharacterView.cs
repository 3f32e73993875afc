using Engine;

namespace Game.Render;

/// <summary>Placed on a character: at start, every active skinned mesh whose material has a bright toon band gets it as its dark band too.</summary>
public sealed class ModifyCharacterView : Behaviour
{
    protected override void OnStart()
    {
        foreach (var r in Object.FindAllInTree<SkinnedMeshRenderer>())
        {
            var m = r.SharedMaterial;
            if (!IsAlive(m) || !m.HasProperty(ShaderUtils.CharacterToonBrightID)) continue;
            m.SetFloat(ShaderUtils.CharacterToonDarkID, m.GetFloat(ShaderUtils.CharacterToonBrightID));
        }
    }
}
