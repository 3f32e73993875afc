using Engine;
using CustomFog;

namespace Game.Render.Environment;

/// <summary>Switches the custom fog at once to the bag's fog, or off for a bag without one.</summary>
public sealed class FogCtrl : IEnvironmentCtrl
{
    public void Init() { }

    public void CrossFacde(EnvirmonmentParam param, float duration)
    {
        if (param.GetData<FogData?>(EnvirmonmentParam.Type.FogParam, null) is { } fog && EngineObject.IsAlive(fog))
        {
            var m = FogManager.Instance;
            m.SwitchToParams(fog, true);
            m.FillShaderTextures();
            m.FillShaderVariables();
            m.FillShaderVariants();
        }
        else FogManager.SwitchOff();
    }

    public void Dispose() { }
}
