/// <summary>Template paths of the win effects.</summary>
public static class EffectPathConst
{
    /// <summary>The burst where the balloon was.</summary>
    public const string BalloonBoom = "Assets/DodovAred/Resources/Game/Effect/Prefab/Effect_Balloon_Boom02.prefab";

    /// <summary>The cola jet from the bottle's nozzle (carries <see cref="CokeShoot"/>).</summary>
    public const string CokeShoot = "Assets/DodovAred/Resources/Game/Effect/Prefab/Effect_coke_pen.prefab";
}
