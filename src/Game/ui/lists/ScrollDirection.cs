/*
 * Picks the axis a list scrolls along; Horizontal is the default.
 */
namespace Game.Ui;

public enum ScrollDirection
{
    Horizontal = 0,
    Vertical = 1,
}
