using MirnBasic.Common;
using MirnBasic.UI;
using Tavo.Engine;

/// <summary>
/// The music and effects volumes as two sliders, shared by the settings and pause screens. A change is
/// heard at once and stored under the audio manager's own keys; letting go of the effects slider plays
/// a tap at the new volume.
/// </summary>
public class SoundControls : Behaviour
{
    public Slider? music;

    public Slider? effects;

    private Action<float>? _onMusic;
    private Action<float>? _onEffects;
    private Action<float>? _onEffectsReleased;

    protected override void Start()
    {
        var audio = Audio();
        _onMusic = v => Audio()?.SetVoice(AudioMgr.AudioType.back, v);
        _onEffects = v => Audio()?.SetVoice(AudioMgr.AudioType.effect, v);
        _onEffectsReleased = _ => GameMain.Ins?.PlaySound(SoundPathConst.ButtonTap);
        if (music is not null)
        {
            music.SetValueWithoutNotify(audio?.GetVoice(AudioMgr.AudioType.back) ?? 1f);
            music.onValueChanged += _onMusic;
        }

        if (effects is not null)
        {
            effects.SetValueWithoutNotify(audio?.GetVoice(AudioMgr.AudioType.effect) ?? 1f);
            effects.onValueChanged += _onEffects;
            effects.onRelease += _onEffectsReleased;
        }
    }

    protected override void OnDestroy()
    {
        if (music is not null)
        {
            music.onValueChanged -= _onMusic;
        }

        if (effects is not null)
        {
            effects.onValueChanged -= _onEffects;
            effects.onRelease -= _onEffectsReleased;
        }
    }

    private static AudioMgr? Audio() => GameMain.Ins is { AudioMgr: { IsAlive: true } audio } ? audio : null;
}
