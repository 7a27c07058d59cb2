namespace Tavo.Editor;

/// <summary>What a piece of a level is, as the editor's palette and properties panel know it.</summary>
public enum PieceKind
{
    Tile,
    Gap,
    FallZone,
    Rock,
    Crate,
    Needles,
    MovingBlock,
    Spinner,
    SpringBlock,
    Robot,
    Boss,
    Spawn,
    Fence,
    Other,
}
