namespace Game.Core;

/// <summary>Enumerations shared by more than one subsystem; visible to the scripts.</summary>
public static class CommonEnum
{
    public enum ChannelName
    {
        /// <summary>The studio's own publishing path: head code and own patcher.</summary>
        Morvath = 0,
        /// <summary>The publisher's path: the publisher's update service.</summary>
        Varnel = 1,
    }

    public enum Sex { None = 0, Male = 1, Female = 2 }

    public enum MarriageState
    {
        None = 0,
        BuyMarriageItem = 1,
        UseMarriageItem = 2,
        ApplyMarriage = 3,
        RecvMarriage = 4,
        ConfirmMarriage = 5,
    }

    public enum MarriageWeddingState
    {
        None = 0,
        Welcome = 1,
        Oath = 2,
        BaiTang = 3,
        Banquet = 4,
        SongKe = 5,
    }

    public static MarriageWeddingState GetMarriageWeddingState(int state) => (MarriageWeddingState)state;

    public static int GetMarriageWeddingState(MarriageWeddingState state) => (int)state;
}
