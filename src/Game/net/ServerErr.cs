/*
 * Carries one server error by value: its id, name and description.
 */
namespace Game.Net;

public struct ServerErr
{
    public string name;
    public string descr;
    public ushort id;
}
