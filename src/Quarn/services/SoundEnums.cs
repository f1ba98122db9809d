namespace Quarn.Services;

public static partial class Sound
{
    /// <summary>Effect numbers; the effect clips are indexed by these values.</summary>
    public enum SE
    {
        Silent = -1,
        OK = 0,
        Cancel = 1,
        Victory = 2,
        YouWin = 3,
        Defeat = 4,
        YouLose = 5,
        YourTurn = 6,
        Attention = 7,
        GotoWeb = 8,
        Ping = 9,
        SoftPing = 10,
        PutOn = 11,
        MovePiece = 12,
        TempPut = 13,
        WheelClick = 14,
        MatchStart = 15,
    }

    /// <summary>Music numbers; the music clips are indexed by these values.</summary>
    public enum SM
    {
        Silent = -1,
        BGM0 = 0,
    }

    /// <summary>States of a music channel.</summary>
    public enum smStatus
    {
        STOP = 0,
        PLAYING = 1,
        PLAY = 2,
        FADEIN = 3,
        FADEOUT = 4,
    }
}
