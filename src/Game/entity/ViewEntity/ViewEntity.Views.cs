using System.Numerics;
using Engine;
using Game.Net;

namespace Game.Entity;

// The view's entity binding, its state set (each change runs the state reaction) and saved LOD levels.
public partial class ViewEntity
{
    private const int RidingBit = 33, FlyingBit = 34;

    private StateData m_fullState;
    // Made with the first saved group: a body without levels never needs it.
    private Dictionary<LodGroup, float[]>? m_originLods;

    public bool isUIEntity;
    public int m_force;
    public SceneObject? m_hudBarObj;
    public Transform? m_rootPoint;
    public Transform? m_hitPoint;
    public CharacterMover? m_characterController;
    public Transform? m_trans;

    /// <summary>The state set before the last change.</summary>
    public StateData PreviousState { get; private set; }

    /// <summary>Raised with (previous, new) each time a state set is applied.</summary>
    public event Action<StateData, StateData>? StateApplied;

    protected override void OnAwake() => InitTransAndAttachPoints();

    public bool IsType(ClassType type) => classType == type;

    public StateData FullState
    {
        get => m_fullState;
        set
        {
            PreviousState = m_fullState;
            m_fullState = value;
            StateApplied?.Invoke(PreviousState, value);
            OnSetFullState();
        }
    }

    /// <summary>Sets a bit of the state set without the reaction to a new set (the player's own state reports).</summary>
    protected void SetOwnStateBit(int bit, int value) => m_fullState = m_fullState.SetState(bit, value);

    public bool HasState(CHARACTER_STATE state) => m_fullState.HasState((int)state);

    /// <summary>The last change of the state set brought the state.</summary>
    public bool IsAddState(CHARACTER_STATE state) => m_fullState.HasState((int)state) && !PreviousState.HasState((int)state);

    /// <summary>The last change of the state set took the state away.</summary>
    public bool IsRemoveState(CHARACTER_STATE state) => !m_fullState.HasState((int)state) && PreviousState.HasState((int)state);

    public bool IsRiding { get => m_fullState.HasState(RidingBit); set => m_fullState = m_fullState.SetState(RidingBit, value ? 1 : 0); }
    public bool IsFlying { get => m_fullState.HasState(FlyingBit); set => m_fullState = m_fullState.SetState(FlyingBit, value ? 1 : 0); }

    public APPEARANCE_INFO? AppearanceInfo => m_entity?.appearance;

    public Avatar? m_avatar => m_entity as Avatar;
    public EntityCommon? m_monster => classType == ClassType.Monster ? m_entity : null;
    public Npc? m_npc => classType == ClassType.Npc ? m_entity as Npc : null;
    public EntityCommon? m_cNpc => classType == ClassType.CNpc ? m_entity : null;
    public EntityCommon? m_whale => classType == ClassType.Whale ? m_entity : null;
    public EntityCommon? m_plunderPet => classType == ClassType.PlunderPet ? m_entity : null;

    public bool HasLodInfo(LodGroup lod) => lod != null && m_originLods != null && m_originLods.ContainsKey(lod);

    public void SaveOriginLodInfo(LodGroup lod, float lod0, float lod1, float? lod2 = null) =>
        (m_originLods ??= new())[lod] = [lod0, lod1, lod2 ?? 0];

    /// <summary>Writes the saved levels back, then lifts any level not above the next one to just above it.</summary>
    public void ResetOriginLod(LodGroup lodGroup)
    {
        if (lodGroup == null || m_originLods == null || !m_originLods.TryGetValue(lodGroup, out var saved)) return;
        float size = lodGroup.Size;
        var levels = lodGroup.GetLods();
        for (int i = 0; i < levels.Length && i < 3; i++)
            if (i < 2 || levels.Length > 2) levels[i].ScreenRelativeTransitionHeight = saved[i];
        for (int i = levels.Length - 2; i >= 0; i--)
            if (levels[i].ScreenRelativeTransitionHeight <= levels[i + 1].ScreenRelativeTransitionHeight)
                levels[i].ScreenRelativeTransitionHeight = levels[i + 1].ScreenRelativeTransitionHeight + 0.01f;
        lodGroup.SetLods(levels);
        lodGroup.Size = size;
    }
}
