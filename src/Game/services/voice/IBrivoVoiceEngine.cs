namespace Game.Services.Voice;

/// <summary>The abstract voice engine; <see cref="BrivoVoiceEngine"/> is its only implementation.</summary>
// The base's documentation; its events and operations are generated.
public abstract partial class IBrivoVoiceEngine
{
}
