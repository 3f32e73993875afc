namespace Game.Login;

public enum ConnState
{
    CONN_NULL = 0,
    CONN_CONNECTING = 1,
    CONN_CONNECTED = 2,
    CONN_CONNECT_FAIL = 3,
    CONN_RESET = 4,
}
