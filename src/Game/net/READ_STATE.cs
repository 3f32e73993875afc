/*
 * Numbers the steps of reading a message, from id to body.
 */
namespace Game.Net;

public enum READ_STATE
{
    READ_STATE_MSGID = 0,
    READ_STATE_MSGLEN = 1,
    READ_STATE_MSGLEN_EX = 2,
    READ_STATE_BODY = 3,
}
