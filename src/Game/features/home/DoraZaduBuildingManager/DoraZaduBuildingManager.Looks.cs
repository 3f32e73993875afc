/*
 * Swaps the materials of a monster model and switches its effects, animation and mover.
 * CacheMonsterOriMat has to run before ChangeMonsterMat, since it records whatever the renderers
 * hold at that moment; ResumeMonsterOriMat later puts those materials back and drops the record.
 * All three find their renderers through GetMonsterModelRenders, so they agree on which parts of
 * the model count. The effect and animation methods do not use the cache and can be called in any
 * order with it.
 */
using Engine;
using Game.Util;

namespace Game.Features;

// Home-defence monsters' looks: their own materials remembered and given back, the stone, fade and soul swaps,
// their effects, animation and collider.
public sealed partial class DoraZaduBuildingManager
{
    /// <summary>
    /// SetFx compares whole names with this, case included.
    /// </summary>
    public const string FxNodeName = "fx_node";

    /// <summary>
    /// Outer key: the caller's monster index; inner value: one material array per renderer, in slot
    /// order.
    /// </summary>
    public Dictionary<int, Dictionary<Renderer, Material?[]>> curMonsterOriMatDic { get; } = new();

    /// <summary>Every renderer under each direct child of the model whose name holds "lod", inactive ones included.</summary>
    public static List<Renderer> GetMonsterModelRenders(Transform entityTrans)
    {
        var list = new List<Renderer>();
        if (!EngineObject.IsAlive(entityTrans)) return list;
        for (int i = 0; i < entityTrans.ChildCount; i++)
        {
            var child = entityTrans.GetChild(i);
            // Case matters: "body_lod1" matches, "LOD1" does not. Only direct children are tested,
            // but a match brings in its whole subtree.
            if (child.Object.Name.Contains("lod", StringComparison.Ordinal)) list.AddRange(child.Object.FindAllInTree<Renderer>(includeInactive: true));
        }
        return list;
    }

    /// <summary>
    /// The array is cloned so that later changes to a renderer's array cannot reach the record; the
    /// materials themselves are not copied. A second call for the same index overwrites the first
    /// record, so calling it after a swap would keep the swapped look.
    /// </summary>
    public void CacheMonsterOriMat(int monsterDicIndex, Transform entityTrans)
    {
        var kept = new Dictionary<Renderer, Material?[]>();
        foreach (var r in GetMonsterModelRenders(entityTrans)) kept[r] = (Material?[])r.SharedMaterials.Clone();
        curMonsterOriMatDic[monsterDicIndex] = kept;
    }

    /// <summary>
    /// Taking the record out makes a second call do nothing. Renderers that were not there when the
    /// record was made keep what they have now.
    /// </summary>
    public void ResumeMonsterOriMat(int monsterDicIndex, Transform entityTrans)
    {
        if (!curMonsterOriMatDic.Remove(monsterDicIndex, out var kept)) return;
        foreach (var r in GetMonsterModelRenders(entityTrans))
            if (kept.TryGetValue(r, out var mats)) r.SharedMaterials = mats;
    }

    /// <summary>
    /// Forgets the records without giving any material back; models still wearing a look can no
    /// longer be resumed.
    /// </summary>
    public void ClearMonsterOriMatDic() => curMonsterOriMatDic.Clear();

    /// <summary>Gives the model a look; a look other than the three leaves it as it is.</summary>
    public void ChangeMonsterMat(Transform entityTrans, int matType, int attribute, string? resName)
    {
        if (matType != HomeMonsterMatType.STONE && matType != HomeMonsterMatType.FADE && matType != HomeMonsterMatType.SOUL)
        {
            Log.Warning($"home: monster look {matType} is none of stone, fade and soul; the model is unchanged");
            return;
        }
        var renderers = GetMonsterModelRenders(entityTrans);
        // Stone and fade use one material for every slot, so it is loaded once; soul is looked up
        // per slot in the loop.
        Material? shared = null;
        if (matType == HomeMonsterMatType.STONE) shared = LoadLook(MyUtils.Config.GetSheetString("creep_set", "mat_petrifiedState"));
        else if (matType == HomeMonsterMatType.FADE) shared = LoadLook(MyUtils.GetMonsterFadeMaterialPath(attribute));
        foreach (var r in renderers)
        {
            var now = r.SharedMaterials;
            // The new array keeps the slot count, and a slot that was empty or held a dead
            // material stays null.
            var next = new Material?[now.Length];
            for (int i = 0; i < now.Length; i++)
            {
                if (now[i] == null || !EngineObject.IsAlive(now[i])) continue;
                if (matType != HomeMonsterMatType.SOUL) next[i] = shared;
                else
                {
                    // The path depends on the name of the material now in the slot, so the soul
                    // look is meant for a model wearing its own materials. A slot without a soul
                    // version keeps its current material.
                    var soul = LoadLook(MyUtils.GetMonsterSoulMaterialPath(resName ?? "", now[i]!.Name));
                    next[i] = soul ?? now[i];
                }
            }
            r.SharedMaterials = next;
        }
    }

    /// <summary>
    /// Null stands for no path, a path that does not resolve, or a failed load; the path is
    /// resolved before loading is tried.
    /// </summary>
    private static Material? LoadLook(string? path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (DropItemController.ResolveAsset(path) == null) return null;
        return MyUtils.LoadMaterial(path);
    }

    public void SetMonsterFXState(Transform entityTrans, bool showFlag)
    {
        if (!EngineObject.IsAlive(entityTrans)) return;
        SetFx(entityTrans, showFlag);
    }

    /// <summary>
    /// Walks the whole tree, the entity itself included, and goes on below a match, so nested
    /// effect nodes are switched too.
    /// </summary>
    private static void SetFx(Transform t, bool show)
    {
        if (t.Object.Name == FxNodeName) t.Object.Activate(show);
        for (int i = 0; i < t.ChildCount; i++) SetFx(t.GetChild(i), show);
    }

    /// <summary>
    /// The animator and the mover are handled independently, so an entity lacking one still gets
    /// the other set. An empty action name leaves the current animation playing but still changes
    /// its speed.
    /// </summary>
    public void SetMonsterAnimatorAndCollider(Transform entityTrans, string? actName, float aniSpeed, bool colState)
    {
        if (!EngineObject.IsAlive(entityTrans)) return;
        if (entityTrans.Object.Get<Animator>() is { } animator)
        {
            if (!string.IsNullOrEmpty(actName)) animator.Play(AnimHash.Of(actName));
            animator.Speed = aniSpeed;
        }
        if (entityTrans.Object.Get<CharacterMover>() is { } mover) mover.Enabled = colState;
    }
}
