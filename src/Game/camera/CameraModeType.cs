namespace Game.Cameras;

/// <summary>The modes of the scale-and-rotate camera; only the free mode moves it.</summary>
public enum CameraModeType
{
    Null = 0,
    LookAtPlayer = 1,
    AroundTarget = 2,
    FreeMode = 3,
    CloseUp = 4,
}
