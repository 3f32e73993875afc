using Engine;

namespace Game.Ui;

/// <summary>Enlarges a story-scene object on screens narrower than 16:9, so that it still fills the view.</summary>
public sealed class StoryFeatureScaler : Behaviour
{
    public const float PresetScreenRatio = 1.7777778f;

    protected override void OnStart()
    {
        if (Screen.Width <= 0 || Screen.Height <= 0) return;
        float aspect = (float)Screen.Width / Screen.Height;
        if (aspect < PresetScreenRatio) Transform.LocalScale *= PresetScreenRatio / aspect;
    }
}
