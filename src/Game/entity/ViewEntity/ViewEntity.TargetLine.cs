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
    private Routine? m_targetLineRoutine;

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
            Stretch(m_selectedTargetFx, m_selectedTargetFx.Position, end.Position);
            return;
        }
        if (!Object.ActiveInTree) return;
        if (m_targetLineRoutine != null) StopRoutine(m_targetLineRoutine);
        m_targetLineRoutine = StartRoutine(SpawnTargetLine(lineFxId, target, end));
    }

    private IEnumerator SpawnTargetLine(uint lineFxId, ViewEntity target, Transform end)
    {
        yield return null;
        m_targetLineRoutine = null;
        var root = IsAlive(m_rootPoint) ? m_rootPoint! : Transform;
        EffectManager.Instance.CreateFxByIDAsync(lineFxId, root.Position + Vector3.UnitY, root.Rotation, this, 0, list =>
        {
            foreach (var line in list)
            {
                FxInfo.SetFxInfo(line, GlobalConst.FXType.TargetLine, lineFxId, this, target);
                line.Object.Activate(true);
                m_selectedTargetFx = line;
                if (IsAlive(end)) Stretch(line, line.Position, end.Position);
                m_characterAI?.m_dieState?.AddEffect(line);
            }
        });
    }

    /// <summary>Stops a line still being made and gives the line back to its pool.</summary>
    public void ClearSelectedTargetLine()
    {
        if (m_targetLineRoutine != null)
        {
            StopRoutine(m_targetLineRoutine);
            m_targetLineRoutine = null;
        }
        if (m_selectedTargetFx != null) EffectManager.Instance.Release(m_selectedTargetFx);
        m_selectedTargetFx = null;
    }
}
