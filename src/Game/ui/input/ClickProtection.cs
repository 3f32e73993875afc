using Engine;

namespace Game.Ui;

/// <summary>The click lock both protections share.</summary>
internal static class ClickProtection
{
    public static void Click(ref bool isClick, ref int frameCount, ref float gapTime)
    {
        if (isClick) return;
        frameCount = 0;
        isClick = true;
        gapTime = 0;
    }

    // Locks on the step that finds one frame gone, opens once more than the interval of frame time has passed.
    public static void Step(ref bool isClick, ref int frameCount, ref float gapTime, float interval, Action<bool> interactable)
    {
        gapTime += GameTime.Delta;
        if (frameCount == 1) interactable(false);
        if (gapTime > interval)
        {
            gapTime = 0;
            interactable(true);
            isClick = false;
        }
        frameCount++;
    }
}
