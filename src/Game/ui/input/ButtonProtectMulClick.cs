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
