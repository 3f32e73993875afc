using Engine;

namespace Client;

/// <summary>Writes the frame number to the overlay each frame, so a screenshot shows the loop ran.</summary>
public sealed class FrameCounter : Behaviour
{
    protected override void OnUpdate() => TextOverlay.SetLine("frame", $"frame {GameTime.FrameCount}");
}
