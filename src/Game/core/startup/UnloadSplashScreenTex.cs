using Engine;

namespace Game.Core;

/// <summary>Frees the splash-screen textures set in the scene on its first frame, one by one in list order.</summary>
public sealed class UnloadSplashScreenTex : Behaviour
{
    public List<Texture2D?> m_splashScreenList = new();

    protected override void OnStart()
    {
        foreach (var tex in m_splashScreenList)
            if (tex != null) Assets.Unload(tex);
    }
}
