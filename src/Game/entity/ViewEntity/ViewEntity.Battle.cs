using System.Numerics;
using Game.Net;

namespace Game.Entity;

// What the combat dispatcher sets and calls on every view. The values are kept here; the reactions (skills,
// casts, hits, teleports) are the views' own and each view class overrides the hooks it shows.
public partial class ViewEntity
{
    /// <summary>Cool-down multiplier and adjustment the skill record reads.</summary>
    public float m_mulcd = 1f, m_adjcd;

    /// <summary>Mana-cost factor the skill-use flow reads.</summary>
    public float m_mpCostLevel = 1f;

    protected sbyte m_buildId = -1;

    /// <summary>The skill build in use; setting it refreshes the equipped skills.</summary>
    public sbyte BuildID
    {
        get => m_buildId;
        set { m_buildId = value; OnUpdateSkills(); }
    }

    /// <summary>The HUD bar is shown (false while the server locks the HP).</summary>
    public bool m_hudShow = true;

    public virtual void SetHudShowState(bool show)
    {
        m_hudShow = show;
        if (m_hudBarObj is { } hud && Engine.EngineObject.IsAlive(hud)) hud.Activate(show);
    }

    public virtual void OnUpdateSkills() { }
    public virtual void AddMoveEffect(uint skillId) { }
    public virtual void OnBornAction() { }
    public virtual void OnDead(int id) { }

    /// <summary>Gatherable hooks; only gatherable views react.</summary>
    public virtual void OnEnterCollect() { }
    public virtual void OnExitCollect() { }
    public virtual void OnCanGatherChanged() { }

    /// <summary>True once the predicted hit of the player's own skill has shown this view's reaction.</summary>
    public bool m_preHited;

    public virtual void StopPreHit() { }

    /// <summary>Hands a skill to the view's skill state; only the player's view does more.</summary>
    public virtual void UseTargetSkill(Combat.ClientSkill? skill, int targetId, Vector3 castDir, List<float> lt, bool isAutoNormalSkill) { }

    /// <summary>Puts the view at a point at once, without smoothing.</summary>
    public void OnSetPositionDirectly(Vector3 position, bool lerp)
    {
        m_lerping = lerp && m_lerping;
        Transform.Position = position;
    }
}
