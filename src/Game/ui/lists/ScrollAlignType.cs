/*
 * Names three alignment choices, with Null as the zero default.
 */
namespace Game.Ui;

public enum ScrollAlignType
{
    Null = 0,
    Top = 1,
    Center = 2,
}
