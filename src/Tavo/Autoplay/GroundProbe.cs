namespace Tavo.Autoplay;

/// <summary>What lies under a point of the level, as the bot's downward ray casts see it.</summary>
public enum GroundProbe
{
    /// <summary>Walkable ground (layer "Ground").</summary>
    Ground = 0,

    /// <summary>A fall zone: stepping there loses the level.</summary>
    Fall = 1,

    /// <summary>Nothing at all below: the edge of the level.</summary>
    Void = 2,

    /// <summary>Something solid that is not ground (a block, a wall).</summary>
    Obstacle = 3,
}
