namespace Tavo.Autoplay;

/// <summary>How well the built-in player plays: two people with human limits, and the perfect bot.</summary>
public enum AutoplaySkill
{
    /// <summary>A first-time player: slow to react, rough aim, sees only what is on screen.</summary>
    Novice = 0,

    /// <summary>A player who knows the game: quicker, steadier, still only human.</summary>
    Casual = 1,

    /// <summary>No human limits: reacts at once, aims exactly and knows where every robot is.</summary>
    Expert = 2,
}
