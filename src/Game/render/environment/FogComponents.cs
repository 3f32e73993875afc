using Engine;
using Game.Render.Environment;

namespace CustomFog;

/// <summary>Sets the scene's fog when it is enabled; nothing at start or per frame.</summary>
public sealed class FogComponentController : Behaviour
{
    public FogData? m_CurrentUsingFogData;

    protected override void OnEnabled()
    {
        var m = FogManager.Instance;
        m.Init();
        m.SwitchToParams(m_CurrentUsingFogData, false);
        m.FillShaderTextures();
        m.FillShaderVariables();
        m.FillShaderVariants();
    }
}

/// <summary>Holds its fog against area changes for as long as it exists (priority 1), then gives the area's back.</summary>
public sealed class ChangeFogOnAnim : Behaviour
{
    public FogData? fogData;
    public EnvirmonmentParam? param;

    protected override void OnAwake()
    {
        if (fogData == null) return;
        param = new EnvirmonmentParam();
        param.SetData(EnvirmonmentParam.Type.FogParam, fogData);
    }

    protected override void OnStart()
    {
        if (!IsAlive(fogData)) return;
        if (param == null)
        {
            param = new EnvirmonmentParam();
            param.SetData(EnvirmonmentParam.Type.FogParam, fogData);
        }
        EnvironmentManager.Instance?.CrossFade(param, 0, 1);
    }

    protected override void OnDestroyed()
    {
        if (IsAlive(fogData)) EnvironmentManager.Instance?.Reset();
    }
}
