/// <summary>The play screen's balloon gauge, as the player character feeds it.</summary>
public interface IBalloonGauge
{
    /// <summary>Eases the gauge to <paramref name="obj"/> (0 at balloon size 1, 1 at size 10) over <paramref name="time"/> seconds.</summary>
    void OnUpdatePercent(float obj, float time);
}
