/// <summary>Template paths of the win effects the player character spawns.</summary>
public static class EffectPathConst
{
    public const string BalloonBoom = "Assets/DodovAred/Resources/Game/Effect/Prefab/Effect_Balloon_Boom02.prefab";

    public const string CokeShoot = "Assets/DodovAred/Resources/Game/Effect/Prefab/Effect_coke_pen.prefab";
}
