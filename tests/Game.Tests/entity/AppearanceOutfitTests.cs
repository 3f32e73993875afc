/*
 * Drives a view's appearance loading without real assets and checks which parts end up attached
 * and how they are painted. The constructor swaps the static loader and table lookups for fakes,
 * so a load leaves an entry in m_requests instead of starting. A test then issues a load, picks a
 * request by its part kind or index, and hands the view a result through Complete, in whatever
 * order the case needs. Because those sources are static and shared with other tests, the class
 * runs in the global-state collection and Dispose puts them back.
 */
using Engine;
using Game.Config;
using Game.Entity;
using Game.Net;
using Game.Resources;
using Game.Util;

namespace Game.Tests.Entity;

/// <summary>Outfit, transformation, pet and animated parts, and the shaping looks painted on attached parts.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class AppearanceOutfitTests : IDisposable
{
    private const uint Role = 11;
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// A request's position in this list is its handle: Find returns it and Complete takes it, so
    /// entries are not removed during a test.
    /// </summary>
    private readonly List<(string path, AppearanceParam param)> m_requests = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate from before
    /// the constructor replaces it.
    /// </summary>
    private readonly Func<bool> m_oldUseAB = MyUtils.IsUseAB;

    public AppearanceOutfitTests()
    {
        MyUtils.IsUseAB = () => false;
        ViewEntity.AppearanceLoader = (_, path, _, param) => m_requests.Add((path, param));
        ViewEntity.RoleRows = id => id == Role
            ? new character_roleData { m_charID = 11, m_resourcePath = "Assets/Res/role/11/", m_face = 1, m_hair = 2, m_pupil = 3, m_decoration = 4, m_color = 5, m_createSet = 6 }
            : null;
        // Answers for whatever id is asked. The first colour row is pure red, so (255, 0, 0) shows
        // up as Color(1, 0, 0, 1) on a part dyed from this table.
        ViewEntity.ShapingRows = id => new character_shapingResource
        {
            m_Id = id, m_resourcePath = "Assets/Res/shape/", m_resource = "s" + id,
            m_rgb = [[255, 0, 0], [0, 255, 0], [0, 0, 255], [255, 255, 0], [0, 0, 0]],
        };
        // Only hair 7, clothes 8 and weapon 9 exist as outfits; another id, such as hair 3, has to
        // fall back to the shaped part.
        ViewEntity.HasHairOutfit = id => id == 7;
        ViewEntity.HasClothesOutfit = id => id == 8;
        ViewEntity.WeaponOutfitRows = id => id == 9 ? new appearance_weaponHuanHua { m_Id = id, m_resource = "w09_blade" } : null;
        // The path repeats the id it was asked for, which lets a test read the composed key: role
        // 11 with hair 7 gives 112007, with clothes 8 gives 113008. The first hair colour is blue,
        // unlike the red shaping row, so the dye tells which table was used.
        ViewEntity.OutfitModelRows = id => new appearance_ModelResource
        {
            m_Id = id, m_resource = "Assets/Res/outfit/" + id + ".tmpl", m_hairColor = [[0, 0, 255], [0, 0, 0], [0, 0, 0], [0, 0, 0], [0, 0, 0]],
        };
    }

    public void Dispose()
    {
        MyUtils.IsUseAB = m_oldUseAB;
        ViewEntity.ResetAppearanceSourcesForTests();
        ViewEntity.ResetOutfitSourcesForTests();
        m_host.Dispose();
    }

    private static ViewAvatar View()
    {
        var obj = new SceneObject("other");
        var view = obj.Add<ViewAvatar>();
        view.m_id = 5;
        view.m_entity = new EntityCommon { id = 5, classType = ClassType.Avatar };
        var bip = new SceneObject("Bip001", obj.Transform);
        new SceneObject("spine", bip.Transform);
        view.m_rootBonePoint = bip.Transform;
        // The wing bone hangs under the spine, so the spine must already be the first child of
        // Bip001 here.
        view.m_wingBone = new SceneObject("wingBone", bip.Transform.GetChild(0)).Transform;
        return view;
    }

    // A part with a skinned mesh whose material has the dye, diffuse and control properties.
    private static SceneObject Part(string name, string meshName = "mesh", string materialName = "skin")
    {
        var part = new SceneObject(name);
        var mesh = new SceneObject(meshName, part.Transform).Add<SkinnedMeshRenderer>();
        var m = new Material(null, materialName);
        // The material is made without a shader, so it has just the properties set on it. The
        // starting values are neutral (dye off, white, no texture), which makes later painting
        // visible.
        foreach (var p in new[] { "_EnableDyeing", "_DyeColor", "_DyeColor2", "_AnisoColor", "_AnisoColor2", "_OutlineColor", "_DiffuseTex", "_PbrControlTex" })
            if (p == "_EnableDyeing") m.SetFloat(p, 0);
            else if (p.EndsWith("Tex", StringComparison.Ordinal)) m.SetTexture(p, null);
            else m.SetColor(p, Color.White);
        mesh.SharedMaterials = [m];
        return part;
    }

    /// <summary>
    /// Replays the recorded path and parameter, so the view matches the result to its request as it
    /// would for a real load. The asset is an object because shaping results can be textures as
    /// well as parts.
    /// </summary>
    private void Complete(ViewEntity view, int request, object? asset)
    {
        var (path, param) = m_requests[request];
        view.AsynLoadAppearanceFinishCallback(new AsyncLoadResult { m_oAssetObject = asset, m_oParam = param, m_bIsDone = true }, path);
    }

    /// <summary>
    /// Goes straight to the fake loader, bypassing the view's own load methods; a test that uses it
    /// must set the view state the result is checked against.
    /// </summary>
    private static void Ask(ViewEntity view, string path, AppearancePart kind, int id, string name = "") =>
        ViewEntity.AppearanceLoader(view, path, typeof(SceneObject), new AppearanceParam { appearancePart = kind, loadingId = id, loadingName = name });

    /// <summary>
    /// Picks the latest request of the kind, or -1 when none was made, which a test can assert
    /// directly.
    /// </summary>
    private int Find(AppearancePart kind) => m_requests.FindLastIndex(r => r.param.appearancePart == kind);

    /// <summary>
    /// Each face field packs two ids, one in the high byte and one in the low: (2 &lt;&lt; 8) | 1
    /// is 513. An outfit id left at 0 asks for no outfit.
    /// </summary>
    private static APPEARANCE_INFO Shaped(byte hairOutfit = 0, byte clothes = 0, byte weapon = 0) => new()
    {
        faceData = new FACE_DATA { hairIdFaceId = (2 << 8) | 1, eyeIdScarId = (3 << 8) | 2, hairColorIdSuitId = (4 << 8) | 1 },
        outfitData = new OUTFIT_DATAT { hairId = hairOutfit, clothesId = clothes, weaponHuanHuaId = weapon },
    };

    /// <summary>
    /// Inactive meshes are included because a part may still be hidden while others load. Materials
    /// gives the renderer's own instances, where the painting lands, not the template's shared
    /// ones.
    /// </summary>
    private static Material MaterialOf(SceneObject part) => part.FindInTree<SkinnedMeshRenderer>(includeInactive: true)!.Materials[0]!;

    [Fact]
    public void OutfitsInTheTablesReplaceTheShapedHairBodyAndWeaponAndTheHairTakesTheOutfitsColours()
    {
        var view = View();
        view.LoadAppearance(Role, Shaped(hairOutfit: 7, clothes: 8, weapon: 9), false);
        Assert.Contains(m_requests, r => r.param.appearancePart == AppearancePart.Outfit_Hair && r.path == "Assets/Res/outfit/112007.tmpl");
        Assert.Contains(m_requests, r => r.param.appearancePart == AppearancePart.Outfit_Clothes && r.path == "Assets/Res/outfit/113008.tmpl");
        // The folder is the first three characters of the resource name: w09_blade lies in w09
        // under the role's path.
        Assert.Contains(m_requests, r => r.param.appearancePart == AppearancePart.Outfit_Weapon && r.path == "Assets/Res/role/11/w09/w09_blade.tmpl");
        Assert.DoesNotContain(m_requests, r => r.param.appearancePart is AppearancePart.Shaping_Hair or AppearancePart.Shaping_Body or AppearancePart.Weapon);
        foreach (var kind in new[] { AppearancePart.Outfit_Hair, AppearancePart.Outfit_Clothes, AppearancePart.Outfit_Weapon, AppearancePart.Shaping_Face })
            Complete(view, Find(kind), Part(kind.ToString()));
        Assert.NotNull(view.currentBody);
        Assert.NotNull(view.currentWeapon);
        var hair = MaterialOf(view.currentHair!);
        Assert.Equal(1, hair.GetFloat("_EnableDyeing"));
        // Blue comes from the outfit's model row; red here would mean the shaping colour had won.
        Assert.Equal(new Color(0, 0, 1, 1), hair.GetColor("_DyeColor"));
        Assert.False(view.m_isLoadingHair || view.m_isLoadingBody || view.m_isLoadingWeapon);
    }

    [Fact]
    public void AnOutfitTheTablesLackLeavesTheShapedPartAndAStaleOutfitIsDropped()
    {
        var view = View();
        view.LoadAppearance(Role, Shaped(hairOutfit: 3), false);
        // Taken before the outfit request is added, so both results can be completed later in a
        // chosen order.
        int shaped = Find(AppearancePart.Shaping_Hair);
        Assert.Equal(-1, Find(AppearancePart.Outfit_Hair));
        view.LoadHairOutfit(7, false);
        int stale = Find(AppearancePart.Outfit_Hair);
        view.m_hairOutfitId = 6;            // asked for another outfit since
        Complete(view, stale, Part("old"));
        Assert.Null(view.currentHair);
        // Makes the shaped request the current one again, since a result is attached only while
        // its id matches what the view wants.
        view.m_hairId = (int)m_requests[shaped].param.loadingId;
        Complete(view, shaped, Part("shaped"));
        Assert.Equal(new Color(1, 0, 0, 1), MaterialOf(view.currentHair!).GetColor("_DyeColor"));   // the shaping colour row
    }

    [Fact]
    public void TheEyeAndTheScarPairArePaintedOnTheFace()
    {
        var view = View();
        view.LoadAppearance(Role, Shaped(), false);
        var face = Part("face", "face_mesh", "face_eye");
        Complete(view, Find(AppearancePart.Shaping_Face), face);
        var eye = new Texture2D(1, 1);
        Complete(view, Find(AppearancePart.Shaping_Eye), eye);
        // Held across the later steps, so the checks below also rely on painting changing this
        // instance in place.
        var m = MaterialOf(view.currentFace!);
        Assert.Same(eye, m.GetTexture("_DiffuseTex"));
        var scarColour = new Texture2D(1, 1);
        var scarControl = new Texture2D(1, 1);
        // The second scar texture arrives first on purpose: the pair is applied once both are in,
        // whichever comes last, and its colour then replaces the eye in the same slot.
        Complete(view, Find(AppearancePart.Shaping_Scar2), scarControl);
        Assert.Same(eye, m.GetTexture("_DiffuseTex"));         // alone, it changes nothing
        Complete(view, Find(AppearancePart.Shaping_Scar1), scarColour);
        Assert.Same(scarColour, m.GetTexture("_DiffuseTex"));
        Assert.Same(scarControl, m.GetTexture("_PbrControlTex"));
        Assert.False(view.m_isLoadingScar);
    }

    [Fact]
    public void ASkillAppearancesPartsAreNamedForTheTransformationWhileTheEntityStillWearsIt()
    {
        var view = View();
        view.m_entity!.appearanceId = 40;
        Ask(view, "t/face", AppearancePart.Transform_Face, 40);
        // Id 39 differs from the worn appearance 40, so this body is dropped while the face with
        // id 40 is attached and renamed.
        Ask(view, "t/body", AppearancePart.Transform_Body, 39);
        Complete(view, 0, Part("tface"));
        Complete(view, 1, Part("tbody"));
        Assert.Equal("SkillTransformFace", view.currentFace!.Name);
        Assert.Null(view.currentBody);
    }

    [Fact]
    public void APartWithItsOwnAnimatorPlaysInABoneGroupUnderTheWingBone()
    {
        var view = View();
        var body = view.Object.Add<Animator>();
        view.m_ani = body;
        var cloth = Part("cloak");
        var bone = new SceneObject("cloak_bone", cloth.Transform).Transform;
        new SceneObject("cloak_tip", bone);
        var mesh = cloth.FindInTree<SkinnedMeshRenderer>(includeInactive: true)!;
        // Binds a parent and its child, so the test can see that the hierarchy survives under the
        // new group.
        mesh.Bones = [bone, bone.GetChild(0)];
        var own = cloth.Add<Animator>();
        own.Clips.Add(new AnimationClip("sway", 1, true));
        own.Controller = new AnimatorController { Layers = [new("Base", 1, "sway", [new("sway", "", "", 1, true)], [])] };
        cloth.Activate(false);
        // Must equal the name passed to Ask, so that the result counts as the body being waited
        // for.
        view.loadingBodyName = "cloak";
        Ask(view, "cloak", AppearancePart.Shaping_Body, 0, "cloak");
        Complete(view, 0, cloth);

        // The group is named after the part kind and carries its own animator, registered with the
        // view beside the main one.
        var group = view.m_wingBone!.FindPath("Shaping_Body")!;
        var ani = group.Object.Get<Animator>()!;
        Assert.Contains(ani, view.m_aniAppendList!);
        Assert.Equal(AnimatorCullingMode.AlwaysAnimate, ani.CullingMode);
        Assert.Equal(AnimHash.Of("sway"), ani.Current(0).NameHash);
        var bound = view.currentBody!.FindInTree<SkinnedMeshRenderer>(includeInactive: true)!;
        Assert.Same(group.FindPath("cloak_bone"), bound.Bones[0]);
        Assert.Same(group.FindPath("cloak_bone/cloak_tip"), bound.Bones[1]);
        // The part keeps its animator component but disabled, leaving the group's animator to move
        // the bones the mesh is now bound to.
        Assert.False(view.currentBody.Get<Animator>()!.Enabled);
    }
}
