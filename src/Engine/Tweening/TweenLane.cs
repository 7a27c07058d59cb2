namespace Tavo.Engine.Tweening;

/// <summary>
/// The numbers a running tween needs between its cycle boundaries, kept in one array by the system so
/// that a frame of steady tweens walks dense memory instead of one object per tween. While
/// <see cref="Fast"/> is set the lane's elapsed time is the tween's own; anything that changes the
/// tween first takes it out of its lane (see <see cref="TweenCore.LeaveFast"/>).
/// </summary>
internal struct TweenLane
{
    /// <summary>A float tween's setter, called straight from the lane; null when the tween applies itself.</summary>
    public Action<float>? FloatSetter;
    public double Elapsed;
    public float Delay;
    public float Duration;
    public float From;
    public float Change;

    /// <summary>The cycle the tween is in; reaching another one goes through the tween's full step.</summary>
    public int Loop;
    public Ease Ease;
    public bool Fast;
    public bool Unscaled;
    public bool Yoyo;
}
