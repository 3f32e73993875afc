namespace Engine;

/// <summary>Sets rect sizes or places children when the UI pass finds it marked or its rect changed.</summary>
public interface ILayoutController
{
    void ApplyLayout();
}

/// <summary>Inner spacing of a layout group, in UI units.</summary>
public struct LayoutPadding
{
    public float Left, Right, Top, Bottom;

    public LayoutPadding(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}
