using Engine;

namespace Game.Ui;

/// <summary>
/// After a click its control stays locked for a short time, so a quick second click cannot act twice: locked on
/// the second frame step after the click, open again once more than <see cref="clickInterval"/> of frame time passed.
/// </summary>
public abstract class MulClickProtection : Behaviour, IClickHandler
{
    public float clickInterval = 0.5f;
    public bool isClick;
    public float gapTime;
    public int frameCount;

    protected abstract void SetInteractable(bool on);

    protected override void OnEnabled()
    {
        gapTime = 0;
        SetInteractable(true);
        isClick = false;
        frameCount = 0;
    }

    public void OnClick(PointerEvent e)
    {
        if (isClick) return;
        frameCount = 0;
        isClick = true;
        gapTime = 0;
    }

    protected override void OnUpdate()
    {
        if (!isClick) return;
        gapTime += GameTime.Delta;
        if (frameCount == 1) SetInteractable(false);
        if (gapTime > clickInterval)
        {
            gapTime = 0;
            SetInteractable(true);
            isClick = false;
        }
        frameCount++;
    }
}
