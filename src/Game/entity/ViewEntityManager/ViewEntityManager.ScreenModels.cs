/*
 * Turns config records and asset paths into scene objects that are handed to the caller; nothing
 * here enters them in m_views. Character and role models take their path from a config record and
 * pass through Spawn, which resets their local pose, so name, scale, layer and look are applied
 * only afterwards. Interface effects skip the config and are instantiated straight from a loaded
 * template. A missing record, table or asset ends in null rather than an exception, so callers
 * have to check the result.
 */
using System.Numerics;
using Engine;
using Game.Config;
using Game.Resources;
using Game.Util;
using Game.World;

namespace Game.Entity;

// Stand-alone models for interface screens: by template id, the player's own look, and interface effects.
public partial class ViewEntityManager
{
    /// <summary>An NPC ("Npc", "CNpc"), monster or avatar model by template id under <paramref name="transParent"/>; null for another class.</summary>
    public SceneObject? InitCharacterModel(string className, string templetID, Transform? transParent)
    {
        // Parsed before the class is looked at, so a blank, negative or non-numeric id is logged
        // and refused for every class name, unknown ones included.
        if (!uint.TryParse(templetID, out uint id))
        {
            Log.Error($"screen model: template id \"{templetID}\" is not a number");
            return null;
        }
        SceneObject? model = null;
        try
        {
            switch (className)
            {
                case "Npc" or "CNpc":
                {
                    var (npc, found) = ConfigDataMP.GetNPC_NPC(id);
                    // A missing record or a failed spawn leaves model null, and the check after
                    // the switch turns that into the null result.
                    if (!found || (model = Spawn(npc.m_resource, transParent)) == null) break;
                    // Spawn has just set the scale to one, so the record's dialog scale must come
                    // after it.
                    model.Transform.LocalScale = new Vector3(npc.m_DialogScale);
                    model.Name = templetID;
                    break;
                }
                case "Monster":
                {
                    var (creep, found) = ConfigDataMP.Getcreep_base(id);
                    if (!found) break;
                    // Two lookups are needed: the creature record holds only a key, and the model
                    // record under that key holds the path. The scale stays at Spawn's one.
                    var (res, hasRes) = ConfigDataMP.GetmodelRes_monsterRes(creep.m_resource);
                    if (hasRes) model = Spawn(res.m_resourcePath, transParent);
                    break;
                }
                case "Avatar":
                {
                    model = SpawnRole(id, transParent);
                    if (model != null) ShadowUtils.ShowRealShadow(model);
                    break;
                }
                default:
                    return null;
            }
        }
        catch (ConfigTableUnavailableException ex)
        {
            // Only an unavailable table throws and is logged here; a record missing from a loaded
            // table returns null without a log line.
            Log.Error($"screen model: {className} {templetID} has no table ({ex.Message})");
            return null;
        }
        if (model == null) return null;
        // Without a parent there is no layer to take over, so the model keeps the layers it was
        // spawned with.
        if (transParent != null) MyUtils.SetLayerAndRestoreHUDLayer(model, transParent.Object.Layer, null);
        model.FindInTree<Animator>()?.Play(AniName.idleNormalHash);
        MyUtils.RefreshLod(model, FullDetailLod, null);
        return model;
    }

    /// <summary>The player's own role model under <paramref name="transParent"/>, lit like an interface screen.</summary>
    public SceneObject? InitPlayerModel(ViewEntity? player, Transform? transParent)
    {
        if (player?.m_avatar is not { } avatar) return null;
        int roleId = MyUtils.GetRoleDataConfigID(avatar.school, avatar.sex);
        SceneObject? model;
        try
        {
            model = SpawnRole((uint)roleId, transParent);
        }
        catch (ConfigTableUnavailableException ex)
        {
            Log.Error($"player model: no role data for role {roleId} ({ex.Message})");
            return null;
        }
        if (model == null) return null;
        model.Name = player.m_id.ToString();
        (model.Get<ViewEntity>() ?? model.Add<ViewEntity>()).SetHidingView(false);
        if (transParent != null) MyUtils.SetLayerAndRestoreHUDLayer(model, transParent.Object.Layer, null);
        LimitLoadManager.Instance?.SetMaterialByHawkEyeAndAmbientLightMode(model, HawkEyeMode.None, true, 1, false, Vector3.Zero);
        return model;
    }

    /// <summary>An interface effect under <paramref name="parent"/> on <paramref name="layer"/>; null when the asset is no object template.</summary>
    public SceneObject? InitUIEffect(string path, Transform? parent, int layer)
    {
        // The type pattern also fails on null, so a failed load and an asset of another type both
        // end here.
        if (ResLoad.LoadResources(path, typeof(ObjectTemplate)) is not ObjectTemplate template) return null;
        var fx = SceneObject.Instantiate(template, parent);
        fx.Transform.LocalScale = Vector3.One;
        fx.Transform.LocalPosition = Vector3.Zero;
        fx.Transform.LocalEulerAngles = Vector3.Zero;
        MyUtils.SetLayerAndRestoreHUDLayer(fx, layer, null);
        LimitLoadManager.Instance?.SetMaterialByHawkEyeAndAmbientLightMode(fx, HawkEyeMode.None, false, 0, false, Vector3.Zero);
        return fx;
    }

    /// <summary>
    /// The pattern matches only when the lookup's found flag is true. Folder and file name are
    /// joined as they stand, so any separator has to be in the record.
    /// </summary>
    private static SceneObject? SpawnRole(uint roleId, Transform? parent) =>
        ConfigDataMP.Getcharacter_roleData(roleId) is (var role, true)
            ? Spawn(role.m_resourcePath + role.m_resource + MyUtils.ObjectTemplateExtension, parent)
            : null;

    // Spawned without pooling at the origin, then placed at the parent's own origin.
    private static SceneObject? Spawn(string? path, Transform? parent)
    {
        if (string.IsNullOrEmpty(path) || MyUtils.SpawnModel(path) is not { } go || !EngineObject.IsAlive(go)) return null;
        // Keeping the world pose here makes the engine recompute the local values, which is why
        // position, rotation and scale are all overwritten next; with a null parent they are world
        // values.
        go.Transform.SetParent(parent, true);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalEulerAngles = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        return go;
    }
}
