using Engine;

namespace Game.Ui;

/// <summary>After a click the button stays locked for a short time, so a quick second click cannot act twice.</summary>
public sealed class ButtonProtectMulClick : Behaviour, IClickHandler
{
    public float clickInterval = 0.5f;
    public bool isClick;
    public float gapTime;
    public UiButton? button;
    public int frameCount;

    protected override void OnAwake() => button = Object.Get<UiButton>() ?? Object.Add<UiButton>();

    protected override void OnEnabled()
    {
        gapTime = 0;
        if (IsAlive(button)) button.Interactable = true;
        isClick = false;
        frameCount = 0;
    }

    public void OnClick(PointerEvent e) => ClickProtection.Click(ref isClick, ref frameCount, ref gapTime);

    protected override void OnUpdate()
    {
        if (isClick) ClickProtection.Step(ref isClick, ref frameCount, ref gapTime, clickInterval, v => { if (IsAlive(button)) button.Interactable = v; });
    }
}

/// <summary>The same lock for a toggle.</summary>
public sealed class ToggleProtectMulClick : Behaviour, IClickHandler
{
    public float clickInterval = 0.5f;
    public bool isClick;
    public float gapTime;
    public UiToggle? button;
    public int frameCount;

    protected override void OnAwake() => button = Object.Get<UiToggle>() ?? Object.Add<UiToggle>();

    protected override void OnEnabled()
    {
        gapTime = 0;
        if (IsAlive(button)) button.Interactable = true;
        isClick = false;
        frameCount = 0;
    }

    public void OnClick(PointerEvent e) => ClickProtection.Click(ref isClick, ref frameCount, ref gapTime);

    protected override void OnUpdate()
    {
        if (isClick) ClickProtection.Step(ref isClick, ref frameCount, ref gapTime, clickInterval, v => { if (IsAlive(button)) button.Interactable = v; });
    }
}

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
