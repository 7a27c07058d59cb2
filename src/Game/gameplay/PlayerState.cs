/// <summary>States of the player character; <see cref="Win"/> and <see cref="Dead"/> are final.</summary>
public enum PlayerState
{
    Stand = 0,
    Move = 1,
    Win = 2,
    Dead = 3,
}
