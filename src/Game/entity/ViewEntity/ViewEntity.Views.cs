using System.Numerics;
using Engine;
using Game.Net;

namespace Game.Entity;

// The view's entity binding, and its state set (each change runs the state reaction).
public partial class ViewEntity
{
    private const int RidingBit = 33, FlyingBit = 34;

    private StateData m_fullState;

    public bool isUIEntity;
    public int m_force;
    public SceneObject? m_hudBarObj;
    public Transform? m_rootPoint;
    public Transform? m_hitPoint;
    public CharacterMover? m_characterController;
    public Transform? m_trans;

    private StateData m_lastFullState;

    /// <summary>The state set before the last change.</summary>
    public StateData PreviousState => m_lastFullState;

    /// <summary>The set before the last change; setting it changes nothing else.</summary>
    public StateData LastFullState { get => m_lastFullState; set => m_lastFullState = value; }

    /// <summary>Raised with (previous, new) each time a state set is applied.</summary>
    public event Action<StateData, StateData>? StateApplied;

    protected override void OnAwake() => InitTransAndAttachPoints();

    public bool IsType(ClassType type) => classType == type;

    public StateData FullState
    {
        get => m_fullState;
        set
        {
            m_lastFullState = m_fullState;
            m_fullState = value;
            StateApplied?.Invoke(m_lastFullState, value);
            OnSetFullState();
        }
    }

    /// <summary>Sets a bit of the state set without the reaction to a new set (the player's own state reports).</summary>
    protected void SetOwnStateBit(int bit, int value) => m_fullState = m_fullState.SetState(bit, value);

    public bool HasState(CHARACTER_STATE state) => m_fullState.HasState((int)state);

    public bool IsRiding { get => m_fullState.HasState(RidingBit); set => m_fullState = m_fullState.SetState(RidingBit, value ? 1 : 0); }
    public bool IsFlying { get => m_fullState.HasState(FlyingBit); set => m_fullState = m_fullState.SetState(FlyingBit, value ? 1 : 0); }

    public APPEARANCE_INFO? AppearanceInfo => m_entity?.appearance;

    public Avatar? m_avatar => m_entity as Avatar;
    public EntityCommon? m_monster => classType == ClassType.Monster ? m_entity : null;
    public Npc? m_npc => classType == ClassType.Npc ? m_entity as Npc : null;
    public EntityCommon? m_cNpc => classType == ClassType.CNpc ? m_entity : null;
    public EntityCommon? m_whale => classType == ClassType.Whale ? m_entity : null;
    public EntityCommon? m_plunderPet => classType == ClassType.PlunderPet ? m_entity : null;
}
