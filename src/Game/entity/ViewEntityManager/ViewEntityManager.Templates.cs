using Engine;
using Game.Config;
using Game.Net;
using Game.Util;

namespace Game.Entity;

// Which body an entity's view is made from: the template path, display name and scale its class reads from config.
public sealed partial class ViewEntityManager
{
    /// <summary>What a view's creation resolves for its entity: the template, its config id, the name and the scale.</summary>
    public readonly record struct ViewTemplate(int templetID, string resourcePr, string templetName, float scale)
    {
        /// <summary>The entity the view is made for.</summary>
        public EntityCommon? kbgo { get; init; }

        /// <summary>The owner's entity id, for the classes another entity owns (mirrors, creations, pets, summons).</summary>
        public int hostId { get; init; }

        /// <summary>How completely the player witnesses the entity, set on the view once it is made.</summary>
        public WitnessType witnessType { get; init; }

        /// <summary>A barrier's area type (its view reads it from the map entity).</summary>
        public int _type { get; init; }
    }

    /// <summary>The edition's substitute template id: the mould-cover record's value when there is one, else the id.</summary>
    public static int GetMouldCoverId(int id) =>
        ConfigDataMP.localizeConst_mouldCovers?.GetlocalizeConst_mouldCover(id) is ({ } row, true) ? row.m_value : id;

    /// <summary>
    /// The template of an entity's class: avatars by their role data, monsters, plunder pets and idols by their
    /// creature record's model, NPCs by their NPC record, teleporters by their teleporter record, pets by their appearance (the empty body when they have
    /// none). Missing records give an empty path; a missing table is the same as a missing record.
    /// </summary>
    public static ViewTemplate ResolveTemplate(EntityCommon entity) => ResolveBody(entity) with
    {
        kbgo = entity,
        hostId = entity.classType is ClassType.AvatarMirror or ClassType.Creation or ClassType.Pet or ClassType.Summon ? entity.hostId : 0,
        witnessType = WitnessOf(entity),
    };

    /// <summary>
    /// The witness a new view starts with: the local player is seen completely; the server's word for other players,
    /// mirrors, creations, pets and summons; none for the rest.
    /// </summary>
    public static WitnessType WitnessOf(EntityCommon entity) => entity.classType switch
    {
        ClassType.Avatar when entity.isPlayer() => WitnessType.Complete,
        ClassType.Avatar or ClassType.AvatarMirror or ClassType.Creation or ClassType.Pet or ClassType.Summon => (WitnessType)entity.isWitnessComplete,
        _ => WitnessType.None,
    };

    private static ViewTemplate ResolveBody(EntityCommon entity)
    {
        switch (entity.classType)
        {
            case ClassType.Avatar or ClassType.AvatarMirror:
            {
                var role = ConfigDataMP.character_roleDatas?.Getcharacter_roleData((uint)MyUtils.GetRoleDataConfigID(entity.school, entity.sex));
                string path = role is ({ } r, true) ? WithExtension(r.m_resourcePath, r.m_resource) : "";
                return new ViewTemplate(entity.school, path, "", 1);
            }
            case ClassType.Monster or ClassType.PlunderPet or ClassType.Idolum:
            {
                int id = entity.classType == ClassType.Monster ? GetMouldCoverId(entity.monsterId) : entity.monsterId;
                var creep = ConfigDataMP.creep_bases?.Getcreep_base((uint)id).record ?? creep_bases.Empty;
                var model = ConfigDataMP.modelRes_monsterRess?.GetmodelRes_monsterRes(creep.m_resource).record;
                return new ViewTemplate(entity.monsterId, WithExtension(model?.m_resourcePath, null), entity.classType == ClassType.Idolum ? "" : creep.m_name ?? "", creep.m_modelScaleRatio);
            }
            case ClassType.Npc:
            {
                var npc = ConfigDataMP.NPC_NPCs?.GetNPC_NPC((uint)GetMouldCoverId(entity.npcId)).record;
                return new ViewTemplate(entity.npcId, WithExtension(npc?.m_resource, null), npc?.m_name ?? "", npc?.m_Scale ?? 1);
            }
            case ClassType.Teleporter:
            {
                var tel = ConfigDataMP.NPC_teleporters?.GetNPC_teleporter((uint)entity.teleporterId);
                return tel is ({ } t, true) ? new ViewTemplate(entity.teleporterId, WithExtension(t.m_resource, null), t.m_name ?? "", t.m_Scale) : new ViewTemplate(entity.teleporterId, "", "", 1);
            }
            // A row without a scale keeps the model's own size rather than shrinking it to nothing.
            case ClassType.Collection:
            {
                var pick = ConfigDataMP.NPC_Picks?.GetNPC_Pick((uint)GetMouldCoverId(entity.collectionId));
                return pick is ({ } g, true) ? new ViewTemplate(entity.collectionId, WithExtension(g.m_resource, null), g.m_name ?? "", g.m_scale > 0 ? g.m_scale : 1) : new ViewTemplate(entity.collectionId, "", "", 1);
            }
            case ClassType.ReikiPoint:
            {
                var point = ConfigDataMP.NPC_lingqiPoints?.GetNPC_lingqiPoint((uint)entity.reikiID);
                return point is ({ } r, true) ? new ViewTemplate(entity.reikiID, WithExtension(r.m_resource, null), r.m_name ?? "", 1) : new ViewTemplate(entity.reikiID, "", "", 1);
            }
            case ClassType.Pet:
            {
                var look = ConfigDataMP.petData_appearances?.GetpetData_appearance((uint)entity.petId);
                var pet = ConfigDataMP.petData_petDatas?.GetpetData_petData((uint)entity.petId);
                string path = look is ({ } a, true) ? WithExtension(a.m_modelName, null) : "";
                string name = entity.name ?? "";
                if (name.EndsWith('\n') && pet is ({ } p, true)) name += p.m_name;
                return new ViewTemplate(entity.petId, path, name, pet is ({ } q, true) ? q.m_modelScaleRatio : 1);
            }
            default:
                return new ViewTemplate(0, "", "", 1);
        }
    }

    // The first non-empty path given, with the template extension when it has none.
    private static string WithExtension(string? path, string? fallback)
    {
        var p = !string.IsNullOrEmpty(path) ? path : fallback ?? "";
        if (p.Length == 0) return "";
        return p.EndsWith(AssetPaths.TemplateExtension, StringComparison.OrdinalIgnoreCase) ? p : p + AssetPaths.TemplateExtension;
    }

    /// <summary>
    /// The view's object: an instance of the class's template named "{class}_{id}", scaled when the scale is not
    /// exactly 1; an empty object when the class has no template or it cannot be loaded (logged).
    /// </summary>
    // A body copied a frame ahead of its view (the scene switch's player), with its entity's id and model path.
    private (int Id, string Path, SceneObject Body)? m_preparedBody;

    /// <summary>
    /// Copies the entity's model now, for its view built in a later frame: a large model's copy then has a frame
    /// of its own instead of sharing one with the rest of the view's set-up. A body its view does not take (another
    /// model by then, or the world left) is destroyed. Our own addition.
    /// </summary>
    public void PrepareBody(EntityCommon entity)
    {
        DropPreparedBody();
        if (entity == null || !entity.inWorld) return;
        var template = ResolveTemplate(entity);
        if (template.resourcePr.Length == 0) return;
        using var step = FrameTimes.Measure(FrameTimes.EntityCreation);
        var body = InstantiateBody(entity, template);
        body.Transform.Position = entity.position;
        m_preparedBody = (entity.id, template.resourcePr, body);
    }

    // The prepared body when it is the entity's of that model; any other is destroyed.
    private SceneObject? TakePreparedBody(EntityCommon entity, ViewTemplate t)
    {
        if (m_preparedBody is not { } prepared) return null;
        m_preparedBody = null;
        if (prepared.Id == entity.id && prepared.Path == t.resourcePr && EngineObject.IsAlive(prepared.Body)) return prepared.Body;
        if (EngineObject.IsAlive(prepared.Body)) EngineObject.Destroy(prepared.Body);
        return null;
    }

    private void DropPreparedBody()
    {
        if (m_preparedBody is { Body: var body } && EngineObject.IsAlive(body)) EngineObject.Destroy(body);
        m_preparedBody = null;
    }

    private static SceneObject InstantiateBody(EntityCommon entity, ViewTemplate t)
    {
        string name = $"{entity.classType}_{entity.id}";
        if (t.resourcePr.Length == 0)
        {
            if (s_withTemplates.Contains(entity.classType)) Log.Error($"CreateViewEntity classType：{(int)entity.classType}");
            return new SceneObject(name);
        }
        if (Resources.ResLoad.LoadResources(t.resourcePr, typeof(ObjectTemplate)) is not ObjectTemplate template)
        {
            Log.Error($"CreateViewEntity: the template \"{t.resourcePr}\" of {name} is missing; the view has no body.");
            return new SceneObject(name);
        }
        var obj = SceneObject.Instantiate(template);
        obj.Name = name;
        if (t.scale != 1 && t.scale > 0 && float.IsFinite(t.scale)) obj.Transform.LocalScale = new System.Numerics.Vector3(t.scale);
        return obj;
    }

    // The classes whose empty template path is an error; the others (pets without an appearance among them)
    // keep an empty body.
    private static readonly HashSet<ClassType> s_withTemplates =
        [ClassType.Avatar, ClassType.AvatarMirror, ClassType.Monster, ClassType.PlunderPet, ClassType.Idolum, ClassType.Npc];
}
