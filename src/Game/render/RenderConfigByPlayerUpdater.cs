using System.Numerics;
using Engine;
using Game.Cameras;
using Game.Core;

namespace Game.Render;

/// <summary>
/// On the local player's object: keeps the shadow distance matched to the camera-to-player distance every frame,
/// unless locked, and feeds the player's position and interaction scale to the shaders.
/// </summary>
public sealed class RenderConfigByPlayerUpdater : Behaviour
{
    public float m_InteractScale = 1;
    public float[] m_ShadowDistances = [6.3f, 7.5f, 9, 10, 11, 12, 14, 16, 18, 20, 23, 26];
    public float[] m_CamToPlayerDistanceLevels = [3, 4, 5, 6, 7, 8, 9, 10, 12, 14, 16, 19];
    public Transform? m_MainCamTrans;
    public bool m_bShouldUpdate = true;
    public string m_ShadowDistanceID = UpdateQualitySettings.ShadowDistanceName;

    private Action? m_update;

    /// <summary>How strongly the player bends grass and the like; a value below 0 becomes 0.</summary>
    public float interactScale
    {
        get => m_InteractScale;
        set => m_InteractScale = float.IsFinite(value) ? Math.Max(0, value) : 0;
    }

    /// <summary>True while the per-frame shadow-distance updates are stopped.</summary>
    public bool Locked => !m_bShouldUpdate;

    protected override void OnEnabled() => UpdateManager.RegisterUpdate(m_update ??= Step);

    protected override void OnDisabled()
    {
        if (m_update != null) UpdateManager.UnregisterUpdate(m_update);
    }

    protected override void OnStart()
    {
        if (MainCamera.Instance is { } cam && IsAlive(cam))
        {
            m_MainCamTrans = cam.Transform;
            m_bShouldUpdate = true;
            SetShadowDistance();
        }
        else m_bShouldUpdate = false;
    }

    public void UpdateMainCamera()
    {
        if (MainCamera.Instance is { } cam && IsAlive(cam)) m_MainCamTrans = cam.Transform;
    }

    private void Step()
    {
        if (!IsAlive(this)) return;
        var p = Transform.Position;
        Shaders.SetGlobalVector(ShaderUtils.PlayerPosID, new Vector4(p, 0));
        Shaders.SetGlobalFloat(ShaderUtils.InteractScaleID, m_InteractScale);
        if (!m_bShouldUpdate) return;
        if (m_MainCamTrans == null || !IsAlive(m_MainCamTrans.Object)) UpdateMainCamera();
        if (m_MainCamTrans != null && IsAlive(m_MainCamTrans.Object)) SetShadowDistance();
    }

    private void SetShadowDistance()
    {
        if (m_MainCamTrans == null) return;
        float d = Vector3.Distance(m_MainCamTrans.Position, Transform.Position) + 1;
        QualitySettings.ShadowDistance = d;
        Shaders.SetGlobalFloat(m_ShadowDistanceID, d);
    }

    /// <summary>Stops following the camera and holds the shadow distance at <paramref name="shadowDistance"/>.</summary>
    public void SetupQualitySettingsAndLock(float shadowDistance)
    {
        m_bShouldUpdate = false;
        QualitySettings.ShadowDistance = shadowDistance;
    }

    /// <summary>Follows the camera again, when there is a main camera.</summary>
    public void UnlockQualitySettings() => m_bShouldUpdate = MainCamera.Instance is { } cam && IsAlive(cam);

    /// <summary>The first level whose camera-distance bound exceeds <paramref name="distance"/>, else the last.</summary>
    public int CalcShadowDistanceLevel(float distance)
    {
        for (int i = 0; i < m_CamToPlayerDistanceLevels.Length; i++)
            if (m_CamToPlayerDistanceLevels[i] > distance) return i;
        return m_CamToPlayerDistanceLevels.Length - 1;
    }
}
