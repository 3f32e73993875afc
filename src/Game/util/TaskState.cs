/*
 * Numbers the task states explicitly, so reordering the names leaves their values unchanged.
 */
namespace Game.Util;

public enum TaskState
{
    TASK_STAT_DEFAULT = 0,
    TASK_STAT_OPEN = 1,
    TASK_STAT_NOT_CLAIMED = 2,
    TASK_STAT_RUNNING = 3,
    TASK_STAT_FINISHED = 4,
    TASK_STAT_SUBMITTED = 5,
    TASK_STAT_FAILED = 6,
    TASK_STAT_QUIT = 7,
}
