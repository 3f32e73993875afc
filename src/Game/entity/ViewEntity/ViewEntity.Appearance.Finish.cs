using System.Numerics;
using Engine;
using Game.Resources;
using Game.Util;

namespace Game.Entity;

// One routine completes every appearance load: it drops stale results, attaches the part in place of the one it
// supersedes, binds its skinned meshes to the view's own skeleton and lets the full-load gate decide.
public partial class ViewEntity
{
    // Made on first use, as the other scratch lists of the appearance passes.
    private List<SkinnedMeshRenderer>? m_skinnedScratch;
    private List<SkinnedMeshRenderer> SkinnedScratch => m_skinnedScratch ??= new();

    /// <summary>The scratch list of a part's skinned renderers, reused for every part.</summary>
    public List<SkinnedMeshRenderer> m_tempRendererList => SkinnedScratch;

    private const int HiddenLayer = 31;

    public void AsynLoadAppearanceFinishCallback(AsyncLoadResult? operation, string assetName)
    {
        if (!IsAlive(this) || operation == null) return;
        if (operation.m_oParam is not AppearanceParam param)
        {
            Log.Warning($"view {m_id}: an appearance load of \"{assetName}\" came back without its part");
            return;
        }
        if (!IsCurrent(param)) return;
        var template = operation.m_oAssetObject as SceneObject;
        var texture = template == null ? operation.m_oAssetObject as Texture2D : null;
        if (template == null && texture == null)
        {
            // A part that cannot load must not keep the others hidden for ever: its request is over.
            Log.Error($"view {m_id}: the {param.appearancePart} \"{assetName}\" did not load; the look goes on without it");
            ClearLoadingFlag(param.appearancePart);
            DisplayEntityAfterAllLoaded();
            return;
        }
        SceneObject? g = null;
        switch (param.appearancePart)
        {
            case AppearancePart.Outfit_Wing:
                m_isLoadingWing = false;
                if (template == null || !IsAlive(m_wingBone)) break;
                g = Replace(ref currentWing, template, m_wingBone!);
                if (WingRows((uint)m_wingId) is { } w)
                {
                    var t = g.Transform;
                    if (w.m_scale > 0) t.LocalScale = new Vector3(w.m_scale);
                    t.LocalPosition += new Vector3(0, w.m_upShift, w.m_forwardShift);
                    var e = t.LocalEulerAngles;
                    t.LocalEulerAngles = new Vector3(e.X, w.m_yRotation, e.Z);
                }
                break;
            case AppearancePart.Shaping_Hair:
                m_isLoadingHair = false;
                if (template == null) break;
                g = Replace(ref currentHair, template, Transform);
                RefreshShapingHairMaterial();
                break;
            case AppearancePart.Outfit_Hair:
                m_isLoadingHair = false;
                if (template == null) break;
                g = Replace(ref currentHair, template, Transform);
                SetHairColor(OutfitModelRows(OutfitModelId(m_roleId, 2, (byte)m_hairOutfitId))?.m_hairColor);
                break;
            case AppearancePart.Outfit_Clothes:
                m_isLoadingBody = false;
                if (template != null) g = Replace(ref currentBody, template, Transform);
                break;
            case AppearancePart.Outfit_Weapon:
                m_isLoadingWeapon = false;
                if (template != null) g = Replace(ref currentWeapon, template, Transform);
                break;
            case AppearancePart.Transform_Face or AppearancePart.Transform_Hair or AppearancePart.Transform_Body or AppearancePart.Transform_Weapon:
                ClearLoadingFlag(param.appearancePart);
                if (template == null) break;
                g = param.appearancePart switch
                {
                    AppearancePart.Transform_Face => Replace(ref currentFace, template, Transform),
                    AppearancePart.Transform_Hair => Replace(ref currentHair, template, Transform),
                    AppearancePart.Transform_Body => Replace(ref currentBody, template, Transform),
                    _ => Replace(ref currentWeapon, template, Transform),
                };
                g.Name = "SkillTransform" + param.appearancePart.ToString()["Transform_".Length..];
                break;
            case AppearancePart.PetPart:
                // A pet part is current while the pet still asks for that id at that part.
                if (template == null || this is not ViewPet pet || !pet.m_appearanceMap.TryGetValue(param.petPart, out var wanted) || wanted != param.loadingId) break;
                if (m_petPartMap.TryGetValue(param.petPart, out var old) && IsAlive(old)) Destroy(old);
                g = MyUtils.Instantiate(template, Transform);
                m_petPartMap[param.petPart] = g;
                break;
            case AppearancePart.Shaping_Face:
                m_isLoadingFace = false;
                if (template == null) break;
                g = Replace(ref currentFace, template, Transform);
                if (param.loadingId != 0)
                {
                    LoadEye(m_eyeId);
                    if (m_scarId != 0) LoadScar(m_scarId);
                }
                break;
            case AppearancePart.Shaping_Eye:
                m_isLoadingEye = false;
                m_eyeTexture = texture;
                if (IsAlive(currentFace)) SetEyeBlock();
                break;
            case AppearancePart.Shaping_Scar1 or AppearancePart.Shaping_Scar2:
                if (param.appearancePart == AppearancePart.Shaping_Scar1) m_scarTexture1 = texture;
                else m_scarTexture2 = texture;
                if (m_scarTexture1 == null || m_scarTexture2 == null) return;
                m_isLoadingScar = false;
                RefreshShapingScar(m_scarTexture1, m_scarTexture2);
                m_scarTexture1 = m_scarTexture2 = null;
                break;
            case AppearancePart.Shaping_Body:
                m_isLoadingBody = false;
                if (template != null) g = Replace(ref currentBody, template, Transform);
                break;
            case AppearancePart.Weapon:
                m_isLoadingWeapon = false;
                if (template != null) g = Replace(ref currentWeapon, template, Transform);
                break;
            case AppearancePart.Whole:
                if (template == null) break;
                MergeWholeModel(template);
                SetShadowCullMode(Object);
                RemoveRootBones(Object);
                ReplaceMaterialsUnder(Object);
                if (m_isAppeareShowed == false) Object.Activate(false);
                FinishPartLooks(Object);
                SetLayerBaseOnRoot(Object);
                SetHawkEyeMaterial(Object);
                break;
        }
        if (g != null)
        {
            if (param.appearancePart != AppearancePart.Outfit_Wing)
            {
                if (g.Get<Animator>() == null) SetReplacedParts(g);
                else AttachAnimatedPart(g, param.appearancePart);
            }
            SetShadowCullMode(g);
            RemoveRootBones(g);
            if (m_isAppeareShowed == false) g.Activate(false);
            FinishPartLooks(g);
            SetLayerBaseOnRoot(g);
            ReplaceMaterialsUnder(g);
            SetHawkEyeMaterial(g);
        }
        if (param.appearancePart is AppearancePart.Outfit_Weapon or AppearancePart.Weapon) RefreshWeaponEffects();
        DisplayEntityAfterAllLoaded();
        param.action?.Invoke();
        // A new part brings its own level-of-detail groups, scaled like the rest of the view.
        ViewEntityManager.Instance?.RefreshLod(m_entity, this);
        ShowRealShadowForPlayer();
    }

    // A result is current while the view's field for its part still holds the id or name it was requested for.
    private bool IsCurrent(AppearanceParam p) => p.appearancePart switch
    {
        AppearancePart.Outfit_Wing => p.loadingId == m_wingId,
        AppearancePart.Shaping_Hair => p.loadingId == m_hairId && (p.loadingId != 0 || p.loadingName == loadingHairName),
        AppearancePart.Shaping_Face => p.loadingId == m_faceId && (p.loadingId != 0 || p.loadingName == loadingFaceName),
        AppearancePart.Shaping_Eye => p.loadingId == m_eyeId,
        AppearancePart.Shaping_Scar1 or AppearancePart.Shaping_Scar2 => p.loadingId == m_scarId,
        AppearancePart.Shaping_Body => p.loadingName == loadingBodyName,
        AppearancePart.Weapon => p.loadingName == loadingWeaponName,
        AppearancePart.Outfit_Hair => p.loadingId == m_hairOutfitId,
        AppearancePart.Outfit_Clothes => p.loadingId == m_clothesOutfitId,
        AppearancePart.Outfit_Weapon => p.loadingId == m_weaponOutfitId,
        AppearancePart.Transform_Face or AppearancePart.Transform_Hair or AppearancePart.Transform_Body or AppearancePart.Transform_Weapon =>
            m_entity != null && p.loadingId == (int)m_entity.appearanceId,
        _ => true,
    };

    private void ClearLoadingFlag(AppearancePart part)
    {
        switch (part)
        {
            case AppearancePart.Outfit_Wing: m_isLoadingWing = false; break;
            case AppearancePart.Shaping_Hair or AppearancePart.Outfit_Hair: m_isLoadingHair = false; break;
            case AppearancePart.Shaping_Face: m_isLoadingFace = false; break;
            case AppearancePart.Shaping_Body or AppearancePart.Outfit_Clothes: m_isLoadingBody = false; break;
            case AppearancePart.Weapon or AppearancePart.Outfit_Weapon: m_isLoadingWeapon = false; break;
            case AppearancePart.Transform_Face: m_isLoadingFace = false; break;
            case AppearancePart.Transform_Hair: m_isLoadingHair = false; break;
            case AppearancePart.Transform_Body: m_isLoadingBody = false; break;
            case AppearancePart.Transform_Weapon: m_isLoadingWeapon = false; break;
            case AppearancePart.Shaping_Eye: m_isLoadingEye = false; break;
            case AppearancePart.Shaping_Scar1 or AppearancePart.Shaping_Scar2: m_isLoadingScar = false; break;
        }
    }

    /// <summary>A new part takes the view's layer, or the hidden layer while the view is shape-shifted.</summary>
    public void SetLayerBaseOnRoot(SceneObject? go)
    {
        if (go == null || !IsAlive(go)) return;
        MyUtils.SetLayer(go, m_isTransformed ? HiddenLayer : Object.Layer);
    }

    private static SceneObject Replace(ref SceneObject? slot, SceneObject template, Transform parent)
    {
        if (IsAlive(slot)) Destroy(slot!);
        slot = MyUtils.Instantiate(template, parent);
        return slot;
    }

    /// <summary>Binds a part without its own animator to the view's skeleton; the part's own bones go.</summary>
    public void SetReplacedParts(SceneObject g)
    {
        var target = IsAlive(m_rootBonePoint) ? m_rootBonePoint : Transform.FindPath("Bip001");
        // Hidden meshes too: a view out of the scene still destroys the part's own bones below, so every mesh
        // must leave them now or it would draw from destroyed bones once the view is shown.
        SkinnedScratch.Clear();
        g.FindAllInTree(SkinnedScratch, includeInactive: true);
        var partRoot = g.Transform.FindPath("Bip001");
        if (partRoot != null)
        {
            // Moved out first, so the part's renderers no longer find it by their own hierarchy. Its pose is of no
            // further use (it is destroyed below), so it is not carried over.
            partRoot.SetParent(Transform.Parent, false);
        }
        if (target != null && partRoot != null)
            foreach (var r in SkinnedScratch) ShareSkeletonInstanceWith(r, partRoot, target);
        if (partRoot != null) Destroy(partRoot.Object);
        foreach (var r in SkinnedScratch) r.UpdateWhenOffscreen = true;
        SkinnedScratch.Clear();
    }

    /// <summary>
    /// Rebinds a renderer's bones to another skeleton of the same shape, by each bone's path of sibling indices from
    /// its own root (names are not compared); a bone whose path does not exist there is left empty.
    /// </summary>
    public void ShareSkeletonInstanceWith(SkinnedMeshRenderer selfSkin, Transform selfRootBone, Transform targetRootBone)
    {
        var bones = selfSkin.Bones;
        var rebuilt = new Transform[bones.Length];
        for (int i = 0; i < bones.Length; i++) rebuilt[i] = MatchBone(bones[i], selfRootBone, targetRootBone)!;
        BoneHierarchy.Clear();
        selfSkin.Bones = rebuilt;
        // The root bone goes the way of the other bones: one inside the own skeleton would die with it.
        var rootBone = selfSkin.RootBone;
        if (rootBone == null) return;
        if (ReferenceEquals(rootBone, selfRootBone) || !IsAlive(rootBone.Object)) selfSkin.RootBone = targetRootBone;
        else if (rootBone.IsChildOf(selfRootBone)) selfSkin.RootBone = MatchBone(rootBone, selfRootBone, targetRootBone) ?? targetRootBone;
        BoneHierarchy.Clear();
    }

    // Sibling indices of a bone and its parents, the bone's first, up to (not including) its own root.
    private List<int>? m_boneHierarchy;
    private List<int> BoneHierarchy => m_boneHierarchy ??= new();

    /// <summary>The scratch path of sibling indices of the bone being matched.</summary>
    public List<int> m_BoneHierarchy => BoneHierarchy;

    // The node at the same sibling-index path below the target root; a bone outside its own skeleton takes the path
    // up to its topmost node, and an empty bone (or the own root) is the target root itself. The path is walked
    // afresh for each bone: a skeleton's few levels cost less to climb than a lookup table costs to fill.
    private Transform? MatchBone(Transform? bone, Transform selfRoot, Transform targetRoot)
    {
        if (bone == null) return targetRoot;
        var path = BoneHierarchy;
        path.Clear();
        for (var t = bone; t != null && !ReferenceEquals(t, selfRoot); t = t.Parent) path.Add(t.SiblingIndex);
        var at = targetRoot;
        for (int i = path.Count - 1; i >= 0; i--)
        {
            int idx = path[i];
            if (idx >= at.ChildCount) return null;
            at = at.GetChild(idx);
        }
        return at;
    }
}
