using Engine;
using Game.Resources;

namespace Game.Ui;

/// <summary>Loads a sprite by its path into the image on its object before the first frame.</summary>
public sealed class TexturenpArtImageLoad : Behaviour
{
    public string m_TexturenpArtImagePath = "";
    public bool m_NeedAutoLoad = true;

    protected override void OnStart()
    {
        if (!m_NeedAutoLoad || string.IsNullOrEmpty(m_TexturenpArtImagePath)) return;
        var image = Object.Get<UiImage>();
        if (image == null) return;
        image.Sprite = ResLoad.LoadResources(m_TexturenpArtImagePath, typeof(Sprite)) as Sprite;
    }
}
