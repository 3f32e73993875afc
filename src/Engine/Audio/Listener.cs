namespace Engine;

/// <summary>
/// The ears of the 3-D mix: the studio hears from the enabled listener's place and facing. One listener is
/// expected; while more are enabled the first enabled is used and a warning is logged.
/// </summary>
public sealed class Listener : Behaviour
{
    protected override void OnEnabled() => SoundStudio.Current.AddListener(this);

    protected override void OnDisabled() => SoundStudio.Current.RemoveListener(this);
}
