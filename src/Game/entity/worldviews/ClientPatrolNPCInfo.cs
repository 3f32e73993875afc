using System.Globalization;
using System.Numerics;
using Engine;
using Game.Config;

namespace Game.Entity;

/// <summary>
/// One patrol NPC placement on one map: its records, where it stands, whether it is (being) spawned and where its
/// walk was when the view was last removed. The distance culler tracks it by a sphere of radius 1.
/// </summary>
public sealed class ClientPatrolNPCInfo : World.Bigworld.IDynamicObj, World.IDynamicObj
{
    public bool StateInited;
    public float Dir;
    public bool InWorld;
    public ClientPatrolNPC? entity;
    public Vector3? CachedPositon;
    public Vector3? CachedTargetPositon;
    public SimplePatrolNPCBaseConfig m_baseConfig;
    public SimplePatrolIdleConfig? m_idleConfig;
    public SimplePatrolLoopMoveConfig? m_loopMoveConfig;
    public SimplePatrolRandomMoveConfig? m_randomMoveConfig;
    public SimpleMessageActionConfig? m_messageActionConfig;
    public SimpleAnimActionConfig? m_animActionConfig;
    public SimpleDistanceTriggerConfig? m_distanceTriggerConfig;
    private readonly Vector3 m_position;
    private string? m_idText;
    private object[]? m_removeEventArgs;

    public ClientPatrolNPCInfo(SimplePatrolNPCBaseConfig baseConfig, Vector3 position, float dir)
    {
        m_baseConfig = baseConfig;
        m_position = position;
        Dir = dir;
    }

    public int Id => m_baseConfig.Id;

    /// <summary>The id as decimal text, the spawned model's name; made once, as the placement spawns again and again.</summary>
    public string IdText => m_idText ??= Id.ToString(CultureInfo.InvariantCulture);

    /// <summary>The arguments of the view-removed event (the view id), made once for the same reason.</summary>
    internal object[] RemoveEventArgs => m_removeEventArgs ??= [Id];

    public Vector3 Position => m_position;

    public float Radius => 1;

    public bool IsShow => InWorld;

    public bool CanShow() => true;

    public void SwitchCullingState(int distance, bool isVisable, int beginIndex) { }

    /// <summary>Spawns in band 0 and removes beyond band 1; band 1 keeps what it has, so the edge does not flicker.</summary>
    public void SwitchCullingState(CullingBandChange evt, int beginIndex)
    {
        if (!StateInited)
        {
            if (evt.CurrentBand == 0) Load();
        }
        else
        {
            int b = evt.CurrentBand + beginIndex;
            if (b != evt.PreviousBand)
            {
                if (b == 0) { if (!InWorld) Load(); }
                else if (b >= 2 && InWorld) Release();
            }
        }
        StateInited = true;
    }

    public void Load() => ClientPatrolNPCManager.Instance?.NpcEnterWorld(this);

    /// <summary>Keeps the walk's place and goal for the next spawn, then lets the view go.</summary>
    public void Release()
    {
        if (entity is { } view && EngineObject.IsAlive(view) && view.Object.Get<ICachedPositoinAction>() is { } walker)
        {
            CachedPositon = walker.CachedPosition;
            CachedTargetPositon = walker.CachedTarget;
        }
        entity = null;
        ClientPatrolNPCManager.Instance?.NpcLeaveWorld(this);
    }

    public void Reset()
    {
        StateInited = false;
        InWorld = false;
        entity = null;
    }
}
