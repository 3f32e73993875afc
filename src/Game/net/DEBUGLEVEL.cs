/*
 * Log severities in rising order; Dbg drops lines below its threshold, and everything at NOLOG.
 */
namespace Game.Net;

public enum DEBUGLEVEL
{
    DEBUG = 0,
    INFO = 1,
    WARNING = 2,
    ERROR = 3,
    NOLOG = 4,
}
