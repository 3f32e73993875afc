using Engine;
using Game.Resources;

namespace Game.Ui;

/// <summary>Loads an image's sprite by asset path when it wakes, so that the loader picks the language's version.</summary>
public sealed class UIImageMulLanguage : Behaviour
{
    public string m_SpritePath = "";
    public UiImage? m_Image;

    protected override void OnAwake()
    {
        if (string.IsNullOrEmpty(m_SpritePath) || !IsAlive(m_Image)) return;
        try
        {
            // A missing sprite leaves the authored one.
            if (ResLoad.LoadResources(m_SpritePath, typeof(Sprite)) is Sprite sprite) m_Image.Sprite = sprite;
        }
        catch (Exception ex)
        {
            Log.Warning($"ui: the localised sprite \"{m_SpritePath}\" could not be loaded ({ex.Message})");
        }
    }
}
