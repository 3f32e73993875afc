namespace Game.Ui;

/// <summary>What a panel does to the world behind it while it is shown.</summary>
public enum UIMaskType
{
    CUT_Null = 0,
    CUT_Blur = 1,
    CUT_DOF = 2,
    CUT_SCENE = 3,
}
