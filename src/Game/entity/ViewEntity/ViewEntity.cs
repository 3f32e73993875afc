using System.Numerics;
using Engine;
using Game.Net;

namespace Game.Entity;

/// <summary>The body of one server entity on the ground: its AI, animation, position smoothing and state reactions.</summary>
public partial class ViewEntity : Behaviour
{
    public int m_id;
    public bool isPlayer;
    /// <summary>The display name its plate shows.</summary>
    public string m_name = "";
    private int _nameType;

    /// <summary>The colour type of the name plate, as the player data chose it for the scene.</summary>
    public NameType nameType { get => (NameType)_nameType; set => _nameType = (int)value; }
    public EntityCommon? m_entity;

    /// <summary>The template the view's body was made from ("" for an empty body).</summary>
    public string resourcePath = "";

    public ClassType classType => m_entity?.classType ?? ClassType.None;

    /// <summary>The owner entity id of pets, summons and creations.</summary>
    public int HostId => m_entity?.hostId ?? 0;

    /// <summary>The world position of the view's model.</summary>
    public virtual Vector3 Position => Transform.Position;

    /// <summary>A footstep of the view's walk; only the player's own view makes a sound of it.</summary>
    public virtual void PlayFootstepsSound() { }
}
