/// <summary>Holder of the game's status enumeration.</summary>
public class SBGameStatus
{
    /// <summary>The statuses of the game flow, switched by GameMain.SwitchToGameStatus.</summary>
    public enum GameStatus
    {
        /// <summary>Before the first switch.</summary>
        None = 0,

        /// <summary>Hall screen over a freshly built level.</summary>
        Hall = 1,

        /// <summary>Transient: prepares the level, then passes on to Play.</summary>
        Loading = 2,

        /// <summary>Level running.</summary>
        Play = 3,

        /// <summary>Declared; the flow never enters it.</summary>
        Guid = 4,

        /// <summary>Level ended, waiting before the over screen.</summary>
        OverLoading = 5,

        /// <summary>Transient: tears the level down, then passes on to Hall.</summary>
        Over = 6,
    }
}
