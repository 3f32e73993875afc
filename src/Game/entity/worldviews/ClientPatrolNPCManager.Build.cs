using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;
using Game.Resources;
using Game.Util;
using Game.World;

namespace Game.Entity;

// A patrol NPC's body is built a step at a time, as a server entity's view is made one step a frame: the model,
// its view, its behaviours, then its plate, level of detail and looks. Building a whole NPC took one frame 9-21 ms.
public sealed partial class ClientPatrolNPCManager
{
    /// <summary>Milliseconds a frame may spend building patrol NPCs' bodies (its first step always runs).</summary>
    public const double BuildBudgetMs = 3;

    private readonly FrameStepBudget m_builds = new(BuildBudgetMs);

    /// <summary>The bodies being built, by the frame budget.</summary>
    internal FrameStepBudget Builds => m_builds;

    private IEnumerator Build(ClientPatrolNPCInfo info, SpawnRequest request, int generation, NPC_NPC row, Vector3 pos, ObjectTemplate template)
    {
        // The placement left (or left and came back, asking for a new body) since the model arrived.
        bool Wanted() => EngineObject.IsAlive(this) && info.InWorld && request.Generation == generation && m_activeNpcs.Contains(info);
        SceneObject? obj = null;
        bool built = false;
        try
        {
            if (!Wanted()) yield break;
            var parent = GameSceneManager.Instance?.GetEntityTransformRoot();
            obj = SceneObject.Instantiate(template, parent);
            float scale = row.m_Scale > 0 ? row.m_Scale : 1;
            obj.Transform.LocalScale = new Vector3(scale);
            obj.Transform.EulerAngles = Vector3.Zero;
            obj.Transform.Position = pos;
            obj.Name = info.IdText;
            MyUtils.SetLayerAndRestoreHUDLayer(obj, ClientPatrolNPC.NpcLayer, null);
            yield return null;

            if (!Wanted() || !EngineObject.IsAlive(obj)) yield break;
            var view = obj.AddComponentBrandNew<ClientPatrolNPC>()!;
            view.m_npcId = info.m_baseConfig.NPCId;
            view.m_id = info.Id;
            if (obj.Get<CharacterMover>() is not { } mover)
            {
                // Taps find a body by its capsule; a model made without one gets the size every body starts with.
                mover = obj.Add<CharacterMover>();
                mover.Radius = NpcRadius;
                mover.Height = NpcHeight;
                mover.Center = new Vector3(0, NpcHeight / 2, 0);
            }
            view.m_characterController = mover;
            view.Init((Net.EntityCommon?)null);
            var e = obj.Transform.EulerAngles;
            obj.Transform.EulerAngles = new Vector3(e.X, info.Dir, e.Z);
            view.m_destHeading = obj.Transform.EulerAngles;
            view.NPCName = view.m_name = row.m_name ?? "";
            view.NPCTitle = info.m_baseConfig.NPCTitle ?? "";
            view.IsShowName = info.m_baseConfig.IsShowName;
            view.m_dialogId = info.m_baseConfig.DialogId;
            yield return null;

            if (!Wanted() || !EngineObject.IsAlive(view)) yield break;
            ClientPatrolNPCFactory.Instance.InitNPC(obj.Transform, info, PlayerView?.Object, info.CachedPositon, info.CachedTargetPositon);
            yield return null;

            if (!Wanted() || !EngineObject.IsAlive(view)) yield break;
            // From here the body is the placement's: lookups find it and a removal tears it down.
            m_entities[view.m_id] = view;
            if (info.entity is { } old && !ReferenceEquals(old, view) && EngineObject.IsAlive(old)) ResPoolManager.Instance?.Despawn(old.Object);
            info.entity = view;
            built = true;
            if (!request.Logged)
            {
                request.Logged = true;
                Log.Info(string.Create(CultureInfo.InvariantCulture, $"patrol NPC {info.Id} spawned at ({pos.X:0.#}, {pos.Y:0.#}, {pos.Z:0.#})"));
            }
            if (LimitLoadManager.World.UseGlobalHawkEye)
                LimitLoadManager.Instance?.SetMaterialByHawkEyeAndAmbientLightMode(obj, HawkEyeMode.Normal, false, 0, false, Vector3.Zero);
            if (view.IsShowName) Ui.UIHudManager.Instance?.InitViewEntityName((int)GameSceneType.ST_Not_In_Scene, view, view.NPCName, false);
            RefreshLod(ClientPatrolNPC.NpcLayer, view, false);
            view.RefreshAppearance();
        }
        finally
        {
            // A body left half built is not anyone's: it goes at once.
            if (!built && obj != null && EngineObject.IsAlive(obj)) EngineObject.DestroyNow(obj);
        }
    }
}
