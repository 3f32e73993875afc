using Engine;

namespace Game.Render;

/// <summary>Placed on HUD objects of scenes and templates; it carries no behaviour in the client.</summary>
public sealed class AutoSetupHUDLayer : Behaviour
{
}

/// <summary>Placed on cameras of scenes and templates; it carries no behaviour in the client.</summary>
public sealed class SetupPostRT : Behaviour
{
}

/// <summary>Placed in scenes that grab the screen; it carries no behaviour in the client and nothing reads its flag.</summary>
public sealed class EnableGrabScreen : Behaviour
{
    public bool m_SentGrabScreenEvent;
}

/// <summary>An empty holder of render-pipeline helpers.</summary>
public static class PipelineUtils
{
}
