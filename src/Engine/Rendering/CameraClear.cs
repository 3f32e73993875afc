/*
 * The choices for a camera's Clear property; new cameras start with Sky.
 */
namespace Engine;

public enum CameraClear
{
    Sky,
    Solid,
    Depth,
    Nothing,
}
