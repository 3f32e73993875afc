/*
 * Values a DragItem can be labelled with; zero, NavBar, is the default.
 */
namespace Game.Ui;

public enum DragItemType
{
    NavBar = 0,
    SecondNavBar = 1,
}
