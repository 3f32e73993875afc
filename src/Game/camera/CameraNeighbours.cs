using Game.Ui;
using Game.Util;

namespace Game.Cameras;

/// <summary>
/// What the cameras ask of the scene switch and the panels, in one place so that a session or a test can answer
/// for a neighbour that is not there yet.
/// </summary>
public static class CameraNeighbours
{
    /// <summary>Whether the loading panel is on screen.</summary>
    public static Func<bool> IsShowLoadingPanel { get; set; } = () => (TopPanelName?.Invoke() ?? "").Contains("UILoadingPanel", StringComparison.Ordinal);

    /// <summary>The scene type of the space before the current one.</summary>
    public static Func<GameSceneType> LastSceneType { get; set; } =
        () => Game.World.GameSceneManager.Singleton()?.GetLastSceneType() ?? GameSceneType.ST_Not_In_Scene;

    /// <summary>
    /// The local player's entity: the manager's own field where it is set, else the player view's entity (the views
    /// do not fill the field, so reading it alone left the space camera and the stored orbit without a player).
    /// </summary>
    public static Game.Net.Avatar? PlayerEntity() =>
        Game.Entity.ViewEntityManager.Instance is { } views ? views.PlayerEntity ?? views.Player?.m_entity as Game.Net.Avatar : null;

    /// <summary>
    /// The player's space number: the entity's own, else the space the connection has put it in (a deployment
    /// that does not send the property leaves the entity's at 0 while the player stands in a space).
    /// </summary>
    public static uint PlayerSpaceNo(Game.Net.Avatar? player) =>
        player is { spaceNo: not 0 } ? player.spaceNo : player != null ? Game.Net.KBEngineApp.app?.spaceID ?? 0 : 0;

    /// <summary>The name of the panel on top, or empty.</summary>
    public static Func<string> TopPanelName { get; set; } = () => UIManager.Singleton()?.GetCurrentUI()?.Object.Name ?? "";

    /// <summary>The camera the UI canvas is drawn with.</summary>
    public static Func<Engine.Camera?> GetUICamera { get; set; } = () => UIManager.Singleton()?.GetUICamera();

    /// <summary>Whether the pointer is over a UI element.</summary>
    public static Func<bool> IsPointerOverUi { get; set; } = PointerOverUi;

    private static readonly List<Engine.UiRaycastResult> s_hits = new();

    private static bool PointerOverUi()
    {
        s_hits.Clear();
        Engine.UiEventSystem.Raycast(Engine.Input.Mouse.Position, s_hits);
        bool over = s_hits.Count > 0;
        s_hits.Clear();
        return over;
    }

    /// <summary>Whether an input button ("Fire1", "Fire2", the zoom buttons) is held.</summary>
    public static Func<string, bool> IsButtonHeld { get; set; } = DefaultButtonHeld;

    /// <summary>Whether the player has the skill equipped and it is a normal skill aimed at enemies.</summary>
    public static Func<uint, bool> IsEnemyNormalSkill { get; set; } = _ => false;

    /// <summary>The player's skill target when it is an enemy in the current scene, else none.</summary>
    public static Func<Game.Entity.ViewAvatar, Engine.Transform?> FightTarget { get; set; } = _ => null;

    /// <summary>The shadow quality that means no shadows.</summary>
    public const int NoShadow = 0;

    private static int s_shadowQuality = 2;

    /// <summary>The render mode and depth-of-field focus distance last asked of a camera's post-processing.</summary>
    public static (Engine.Camera? Camera, int Mode, float Focus) LastRenderMode { get; private set; }

    /// <summary>Switches a camera's post-process controller to a render mode with a focus distance (recorded as well).</summary>
    public static Action<Engine.Camera, int, float> SetCameraRenderMode { get; set; } = (c, mode, focus) =>
    {
        LastRenderMode = (c, mode, focus);
        Game.Render.PostProcessController.SetMode(c, mode, focus, switchOn: false);
    };

    /// <summary>The current shadow quality.</summary>
    public static Func<int> GetShadowQuality { get; set; } = () => s_shadowQuality;

    /// <summary>Sets the shadow quality.</summary>
    public static Action<int> SetShadowQuality { get; set; } = q => s_shadowQuality = q;

    /// <summary>Loads a view's close-up appearance for a role data id; the appearance is the entity views' own.</summary>
    public static Action<Game.Entity.ViewAvatar, int> LoadCloseUpAppearance { get; set; } = (view, roleId) => view.LoadCloseUpAppearance(roleId);

    /// <summary>Unloads a view's close-up appearance.</summary>
    public static Action<Game.Entity.ViewAvatar> UnloadCloseUpAppearance { get; set; } = view => view.UnloadCloseUpAppearance();

    /// <summary>The current scene type.</summary>
    public static Func<GameSceneType> CurrentSceneType { get; set; } = () => Game.World.GameSceneManager.Instance?.GetCurSceneType() ?? GameSceneType.ST_Not_In_Scene;

    /// <summary>A map's entities of one category, in file order; the answer may be one list reused by every call.</summary>
    public static Func<uint, string, List<Game.Config.MapEntity>> MapEntities { get; set; } =
        (map, category) => Game.Config.ConfigDataMPMap.Instance.GetMapEntitiesByCategory(map, category);

    /// <summary>The first entity view (in the manager's order) of a template id: NPCs and monsters carry one.</summary>
    public static Func<int, Game.Entity.ViewEntity?> ViewByTemplateId { get; set; } = FirstViewOfTemplate;

    private static Game.Entity.ViewEntity? FirstViewOfTemplate(int templateId)
    {
        if (Game.Entity.ViewEntityManager.Instance is not { } views) return null;
        foreach (var view in views.GetAllViewEntities().Values)
            if (view is Game.Entity.ViewNPCBase { templetID: var n } && n == templateId || view is Game.Entity.ViewMonster { templetID: var m } && m == templateId)
                return view;
        return null;
    }

    /// <summary>
    /// Sets or clears a view's mark of a shot that moves the camera rig to it, and recomputes its visibility
    /// (while set, a visible view draws on layer 0); the mark is the entity views' own.
    /// </summary>
    public static Action<Game.Entity.ViewEntity, bool> SetSkillShakeState { get; set; } = static (view, on) => view.SetSkillCameraShake(on);

    /// <summary>Loads an asset asynchronously (the resource layer's load, with the caller's parameter and callback).</summary>
    public static Func<string, Type, object?, Game.Resources.AsyncLoadCallback, Game.Resources.AsyncLoadResult> LoadAsset { get; set; } =
        (path, type, param, done) => Game.Resources.ResLoad.AsyncLoadAsset(path, type, param, done);

    /// <summary>The shake behaviours of a view's animator, fetched once by the view; null while it has none.</summary>
    public static Func<Game.Entity.ViewEntity, AnimatorStateBehaviourOfShakeCamera[]?> ShakeBehavioursOf { get; set; } = v => v.AniStateBehavioursOfShakeCamera;

    /// <summary>The resource path of a view's model, which picks an animator state's shakes.</summary>
    public static Func<Game.Entity.ViewEntity, string> ModelResourcePath { get; set; } = v => v.resourcePath ?? "";

    /// <summary>Whether a view is shown (visibility 1).</summary>
    public static Func<Game.Entity.ViewAvatar, bool> IsViewVisible { get; set; } = v => v.Object.ActiveInTree;

    // The input map's buttons; a finger down counts as "Fire1" too, as the touch screen's press.
    private static bool DefaultButtonHeld(string name) =>
        Engine.Input.Button(name) || name == "Fire1" && Engine.Gestures.Current.FingerCount > 0;
}
