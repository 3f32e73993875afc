using System.Collections;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Render;

namespace Game.Entity;

// The line a creature draws to the target it has picked: made once, then shown and stretched anew at each pick,
// hidden while the target has no view, and given back when the view goes.
public partial class ViewEntity
{
    public Transform? m_selectedTargetFx;
    /// <summary>The routine still making the line, if any.</summary>
    public Routine? m_selectedTargetCor;

    public void SetSelectedTargetLine(int targetId, uint lineFxId)
    {
        if (targetId == 0 || lineFxId == 0 || targetId == m_id) return;
        var target = ViewEntityManager.Instance?.GetViewEntityByID(targetId);
        if (target == null || !IsAlive(target))
        {
            if (IsAlive(m_selectedTargetFx)) m_selectedTargetFx!.Object.Activate(false);
            return;
        }
        var end = IsAlive(target.m_hitPoint) ? target.m_hitPoint! : target.Transform;
        if (IsAlive(m_selectedTargetFx))
        {
            m_selectedTargetFx!.Object.Activate(true);
            StartLink(m_selectedTargetFx, end);
            return;
        }
        if (!Object.ActiveInTree) return;
        if (m_selectedTargetCor != null) StopRoutine(m_selectedTargetCor);
        m_selectedTargetCor = StartRoutine(SpawnTargetLine(lineFxId, target, end));
    }

    private IEnumerator SpawnTargetLine(uint lineFxId, ViewEntity target, Transform end)
    {
        yield return null;
        m_selectedTargetCor = null;
        var root = IsAlive(m_rootPoint) ? m_rootPoint! : Transform;
        yield return EffectManager.Instance.CreateFxByIDAsync(lineFxId, root.Position + Vector3.UnitY, root.EulerAngles, this, null, list =>
        {
            foreach (var line in list)
            {
                FxInfo.SetFxInfo(line, GlobalConst.FXType.TargetLine, lineFxId, this, target);
                line.Object.Activate(true);
                m_selectedTargetFx = line;
                if (IsAlive(end)) StartLink(line, end);
                m_characterAI?.m_dieState?.AddEffect(line);
            }
        }, -1);
    }

    /// <summary>Stops a line still being made and gives the line back to its pool.</summary>
    public void ClearSelectedTargetLine()
    {
        if (m_selectedTargetCor != null)
        {
            StopRoutine(m_selectedTargetCor);
            m_selectedTargetCor = null;
        }
        if (m_selectedTargetFx != null) EffectManager.Instance.Release(m_selectedTargetFx, FxPoolType);
        m_selectedTargetFx = null;
    }
}
