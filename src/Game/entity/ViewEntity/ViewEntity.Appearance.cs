using System.Numerics;
using Engine;
using Game.Render;
using Game.Util;

namespace Game.Entity;

// The rendering of a loaded character: shown or hidden by layer, one replacement material for every mesh, the
// renderers of its parts for the outline, and the dungeon's time freeze of its animations.
public partial class ViewEntity
{
    private const int NoRenderLayer = 31;

    /// <summary>A renderer list shared by every view, refilled on each use (main thread only, not re-entered).</summary>
    private static List<Renderer>? TempRenderers;


    /// <summary>Whether the model renders; the view keeps its place, its collisions and its effects.</summary>
    public bool m_isRender = true;

    public Material? m_repalceMaterial;
    // This and the other per-feature maps of the views are made on first use: views are made by the hundred as the
    // player moves, and most never swap a material, wear a pet part or get hit.
    public Dictionary<Renderer, Material?[]> m_originMaterialsDic => m_originMaterials ??= new();
    private Dictionary<Renderer, Material?[]>? m_originMaterials;

    /// <summary>Objects whose layer the view's layer changes leave alone.</summary>
    public HashSet<SceneObject>? m_layerException;

    /// <summary>The pet parts by part id.</summary>
    public Dictionary<int, SceneObject> m_petPartMap => m_petParts ??= new();
    private Dictionary<int, SceneObject>? m_petParts;

    public bool hasDunTimeFrozen;
    public Action<Vector3>? m_onGroundNormalChanged;

    /// <summary>Shows the view on its own layer or hides it on the no-render layer, with its HUD bar.</summary>
    public virtual void SetRender(bool render)
    {
        m_isRender = render;
        MyUtils.SetLayerAndRestoreHUDLayer(Object, render ? ViewLayer() : NoRenderLayer, m_layerException);
        if (m_hudBarObj is { } hud && IsAlive(hud)) hud.Activate(render);
    }

    /// <summary>The same, and for this view's own pets and summons when <paramref name="isRenderPetAndSummon"/> is set.</summary>
    public void SetRender(bool render, bool isRenderPetAndSummon)
    {
        SetRender(render);
        if (!isRenderPetAndSummon || ViewEntityManager.Instance is not { } manager) return;
        foreach (var v in manager.GetAllViewEntities().Values)
            if (v is ViewPet or ViewSummon && v.HostId == m_id && !ReferenceEquals(v, this) && IsAlive(v)) v.SetRender(render);
    }

    // The force layer (force + 8), 0 without an entity or force.
    private int ViewLayer()
    {
        if (this is ViewMonster monster) return monster.GetLayer();
        return m_entity is { force: > 0 } e ? e.force + 8 : 0;
    }

    /// <summary>Every skinned mesh of the view, and every part attached later, renders with this one material.</summary>
    public void SetReplaceMaterial(Material? replaceMaterial)
    {
        if (replaceMaterial == null) return;
        m_repalceMaterial = replaceMaterial;
        m_originMaterialsDic.Clear();
        ReplaceMaterialsUnder(Object);
    }

    private void ReplaceMaterialsUnder(SceneObject root)
    {
        if (m_repalceMaterial == null) return;
        TransitRenderers.Clear();
        root.FindAllInTree(TransitRenderers, includeInactive: true);
        foreach (var r in TransitRenderers)
        {
            if (m_originMaterialsDic.ContainsKey(r)) continue;
            var shared = r.SharedMaterials;
            m_originMaterialsDic[r] = shared;
            var replaced = new Material?[shared.Length];
            Array.Fill(replaced, m_repalceMaterial);
            r.SharedMaterials = replaced;
        }
        TransitRenderers.Clear();
    }

    /// <summary>Appends the renderers of the body, face, hair, weapon, wing and pet parts, inactive ones too.</summary>
    public void GetAllRenderers(ref List<Renderer>? renderers)
    {
        if (renderers == null) return;
        Gather(currentBody, renderers);
        Gather(currentFace, renderers);
        Gather(currentHair, renderers);
        Gather(currentWeapon, renderers);
        Gather(currentWing, renderers);
        if (m_petParts is { } parts) foreach (var part in parts.Values) Gather(part, renderers);
    }

    public void GetAllRenderers(ref List<Renderer>? renderers, Transform? transform)
    {
        if (renderers == null || transform == null) return;
        Gather(transform.Object, renderers);
    }

    private static void Gather(SceneObject? part, List<Renderer> into)
    {
        if (part == null || !IsAlive(part)) return;
        var temp = TempRenderers ??= new();
        part.FindAllInTree(temp, includeInactive: true);
        foreach (var r in temp)
            if (r != null) into.Add(r);
        temp.Clear();
    }

    /// <summary>Freezes the animations while the dungeon's time stands still for this entity, and resumes them after.</summary>
    public void RefreshDunTimeFreezeState()
    {
        if ((Nimbrel.PostProcess.PostProcessManager.Instance?.CachedDunTimeFreezeFlag ?? false) && m_entity?.dunTimeFreezeFlag == 1)
        {
            hasDunTimeFrozen = true;
            SetAnimationSpeed(0);
        }
        else if (hasDunTimeFrozen)
        {
            hasDunTimeFrozen = false;
            SetAnimationSpeed(1);
        }
    }

    public void SetNormalChangedCallBack(Action<Vector3>? callBack) => m_onGroundNormalChanged = callBack;

    /// <summary>The riding camera of the view's mount, when it has a mount controller.</summary>
    public void SetCameraForMount()
    {
        if (this is ViewAvatar { m_rideModelController: { } mount }) mount.SetCameraForMount();
    }

    public bool IsType(int type) => (int)classType == type;

    public bool IsType(int[]? types) => types != null && Array.IndexOf(types, (int)classType) >= 0;

    public bool IsType(ClassType[]? types) => types != null && Array.IndexOf(types, classType) >= 0;
}
