using Engine;

namespace Game.Render;

/// <summary>
/// Placed in scenes whose shaders grab the screen: while enabled, raises the global shader level to the top
/// (which also allows screen grabbing), and restores the earlier level when disabled, unless it changed meanwhile.
/// </summary>
public sealed class EnableGrabPass : Behaviour
{
    public static bool m_IsEnableGrab;
    public bool m_IsChange;
    public UpdateQualitySettings.ShaderLOD_Enum m_ShaderLod = UpdateQualitySettings.ShaderLOD_Enum.High;

    protected override void OnEnabled()
    {
        if (m_IsEnableGrab) return;
        m_ShaderLod = UpdateQualitySettings.GetShaderGlobalMaximumLOD();
        UpdateQualitySettings.SetShaderGlobalMaximumLOD(UpdateQualitySettings.ShaderLOD_Enum.VeryHigh);
        m_IsEnableGrab = true;
        m_IsChange = true;
    }

    protected override void OnDisabled()
    {
        if (!m_IsChange) return;
        if (UpdateQualitySettings.GetShaderGlobalMaximumLOD() == UpdateQualitySettings.ShaderLOD_Enum.VeryHigh)
            UpdateQualitySettings.SetShaderGlobalMaximumLOD(m_ShaderLod);
        m_IsEnableGrab = false;
        m_IsChange = false;
    }
}
